using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when their data changes.
/// Small pictures that never change (sprites) are also copied into the UI atlas and drawn from there.
/// </summary>
sealed class UITextureCache
{
    const int AtlasLimit = 512;

    struct Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool InAtlas;
        public UIAtlas.Region Region;
    }

    readonly Dictionary<int, Entry> uploaded = new();
    readonly HashSet<int> failed = new();
    readonly UIAtlas atlas;

    public UITextureCache(UIAtlas atlas) => this.atlas = atlas;

    /// <summary>Where to draw a texture from: an atlas region, or its own GPU texture; false when it cannot be shown.</summary>
    public bool TryGet(Texture texture, out Texture2D gpu, out bool inAtlas, out UIAtlas.Region region)
    {
        if (uploaded.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version)
        {
            gpu = entry.InAtlas ? atlas.PageTexture(entry.Region.Page) : entry.Gpu;
            inAtlas = entry.InAtlas;
            region = entry.Region;
            return true;
        }
        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        uploaded.Remove(texture.Id);
        inAtlas = false;
        region = default;
        gpu = Upload(texture);
        if (gpu.Id == 0)
        {
            if (failed.Add(texture.Id)) EngineLog.Warning($"Texture '{texture.Name}' could not be uploaded; it is drawn as a plain rectangle.");
            return false;
        }
        entry = new Entry { Gpu = gpu, Version = texture.Version };
        // a picture that was never replaced is a sprite: into the atlas with it
        if (texture.Version == 0 && atlas.Ready && texture.Width <= AtlasLimit && texture.Height <= AtlasLimit
            && atlas.TryAllocate(texture.Width, texture.Height, out var r))
        {
            atlas.Blit(gpu, new Rectangle(0, 0, texture.Width, texture.Height), r);
            entry.InAtlas = true;
            entry.Region = r;
            inAtlas = true;
            region = r;
            gpu = atlas.PageTexture(r.Page);
        }
        uploaded[texture.Id] = entry;
        return true;
    }

    static Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        if (texture.Png is { } png)
        {
            var image = Raylib.LoadImageFromMemory(".png", png);
            if (image.Width == 0) return default;
            gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else if (texture.Pixels is { } pixels)
        {
            var image = Raylib.GenImageColor(texture.Width, texture.Height, new Raylib_cs.Color(0, 0, 0, 0));
            gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.UpdateTexture(gpu, pixels);
        }
        else return default;
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    public void Unload()
    {
        foreach (var e in uploaded.Values) Raylib.UnloadTexture(e.Gpu);
        uploaded.Clear();
    }
}
