using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>GPU copies of the engine's textures, uploaded on first use and again when their data changes.</summary>
sealed class UITextureCache
{
    readonly Dictionary<int, (Texture2D Gpu, int Version)> uploaded = new();
    readonly HashSet<int> failed = new();

    public bool TryGet(Texture texture, out Texture2D gpu)
    {
        if (uploaded.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version)
        {
            gpu = entry.Gpu;
            return true;
        }
        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        uploaded.Remove(texture.Id);
        gpu = Upload(texture);
        if (gpu.Id == 0)
        {
            if (failed.Add(texture.Id)) EngineLog.Warning($"Texture '{texture.Name}' could not be uploaded; it is drawn as a plain rectangle.");
            return false;
        }
        uploaded[texture.Id] = (gpu, texture.Version);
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
        foreach (var (gpu, _) in uploaded.Values) Raylib.UnloadTexture(gpu);
        uploaded.Clear();
    }
}
