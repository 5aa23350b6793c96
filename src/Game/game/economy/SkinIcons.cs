using System.Numerics;

namespace Game.Economy;

/// <summary>
/// The skins' tile icons, drawn once from what the skins are: a colour is a round swatch of its
/// material, an accessory or a vehicle is the side view of its model's primitives in their colours.
/// </summary>
public static class SkinIcons
{
    public const string Swatch = "swatch";
    public const string ModelPrefix = "model:";
    const int Size = 128;

    static readonly Dictionary<string, Sprite?> Drawn = new(StringComparer.Ordinal);

    internal static void Forget()
    {
        lock (Drawn) Drawn.Clear();
    }

    /// <summary>The skin's icon, or none (logged) when its picture names nothing that can be drawn.</summary>
    public static Sprite? For(SkinManager.Skin skin)
    {
        var name = skin.iconName;
        string key = name == Swatch ? Swatch + (skin.material?.Color.ToHex(withAlpha: false) ?? "") : name;
        lock (Drawn)
        {
            if (Drawn.TryGetValue(key, out var hit)) return hit;
            Sprite? sprite = null;
            if (name == Swatch && skin.material is { } m) sprite = Sprite.Create(SwatchOf(m.Color, key));
            else if (name.StartsWith(ModelPrefix, StringComparison.Ordinal) && SideView(name[ModelPrefix.Length..], key) is { } t) sprite = Sprite.Create(t);
            if (sprite is null) EngineLog.Error($"The skin {skin.ID} has no icon: '{name}' cannot be drawn.");
            Drawn[key] = sprite;
            return sprite;
        }
    }

    static Texture SwatchOf(Color c, string name)
    {
        var rgba = new byte[Size * Size * 4];
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                float x = (px + 0.5f) / Size - 0.5f, y = (py + 0.5f) / Size - 0.5f;
                float r = MathF.Sqrt(x * x + y * y);
                float cover = Math.Clamp((0.46f - r) * Size + 0.5f, 0f, 1f);
                // a soft highlight up and left, so a white or black swatch still reads as round
                float shade = 1f - 0.35f * Math.Clamp(r / 0.46f + (x + y) * 0.6f, 0f, 1f);
                bool rim = r > 0.41f;
                Put(rgba, px, py, Shade(c, rim ? 0.6f : shade), cover);
            }
        return Texture.FromPixels(Size, Size, rgba, name);
    }

    /// <summary>The model seen from its left side, front to the right, fitted into the square.</summary>
    static Texture? SideView(string path, string name)
    {
        var template = ModelTemplates.Get(path);
        if (template is null || !World.IsRunning) return null;
        var copy = template.Instantiate(null);
        try
        {
            var parts = copy.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
                .Select(r => (r.Bounds, Color: r.DrawColor, r.Mesh)).ToList();
            if (parts.Count == 0) return null;
            float minZ = parts.Min(p => p.Bounds.Min.Z), maxZ = parts.Max(p => p.Bounds.Max.Z);
            float minY = parts.Min(p => p.Bounds.Min.Y), maxY = parts.Max(p => p.Bounds.Max.Y);
            float span = MathF.Max(maxZ - minZ, maxY - minY) * 1.1f;
            var centre = new Vector2((minZ + maxZ) / 2f, (minY + maxY) / 2f);
            var rgba = new byte[Size * Size * 4];
            // the far side first, so the near side covers it
            foreach (var (b, colour, mesh) in parts.OrderByDescending(p => p.Bounds.Center.X))
            {
                int x0 = Pixel(b.Min.Z, centre.X, span), x1 = Pixel(b.Max.Z, centre.X, span);
                int y0 = Size - 1 - Pixel(b.Max.Y, centre.Y, span), y1 = Size - 1 - Pixel(b.Min.Y, centre.Y, span);
                bool round = mesh is PrimitiveMesh.Sphere || (mesh is PrimitiveMesh.Cylinder && b.Size.Y < b.Size.Z * 0.8f);
                for (int py = Math.Max(y0, 0); py <= Math.Min(y1, Size - 1); py++)
                    for (int px = Math.Max(x0, 0); px <= Math.Min(x1, Size - 1); px++)
                    {
                        if (round)
                        {
                            float u = (px - (x0 + x1) / 2f) / MathF.Max((x1 - x0) / 2f, 0.5f), v = (py - (y0 + y1) / 2f) / MathF.Max((y1 - y0) / 2f, 0.5f);
                            if (u * u + v * v > 1f) continue;
                        }
                        Put(rgba, px, py, colour, 1f);
                    }
            }
            return Texture.FromPixels(Size, Size, rgba, name);
        }
        finally { EngineObject.DestroyImmediate(copy); }
    }

    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    static int Pixel(float v, float centre, float span) => (int)MathF.Round(((v - centre) / span + 0.5f) * (Size - 1));

    static void Put(byte[] rgba, int px, int py, Color c, float alpha)
    {
        int i = (py * Size + px) * 4;
        rgba[i] = Byte(c.R);
        rgba[i + 1] = Byte(c.G);
        rgba[i + 2] = Byte(c.B);
        rgba[i + 3] = Byte(alpha * c.A);
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
