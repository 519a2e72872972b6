using Raylib_cs;
using Vorn.Platform.Rendering;
using RlImage = Raylib_cs.Image;

namespace Vorn.Platform.Raylib;

/// <summary>
/// GPU copies of the platform's textures, uploaded the first time a draw command names one and again when its
/// version changes. Texture 0 is the white texel every solid rectangle uses.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    struct Entry { public Texture2D Texture; public int Version; public bool Failed; }

    Entry[] _entries = new Entry[16];
    Texture2D _white;

    public void Init()
    {
        var img = Raylib_cs.Raylib.GenImageColor(1, 1, Color.White);
        _white = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
    }

    public Texture2D White => _white;

    /// <summary>The texture for an id, uploading it when needed; false for an unknown id (logged once).</summary>
    public bool TryGet(int id, TextureStore store, out Texture2D texture)
    {
        if (id == 0) { texture = _white; return true; }
        if ((uint)id >= (uint)_entries.Length)
        {
            if (id < 0) { texture = default; return false; }
            Array.Resize(ref _entries, Math.Max(id + 1, _entries.Length * 2));
        }
        ref var e = ref _entries[id];
        int version = store.Version(id);
        if (e.Version != version || e.Texture.Id == 0)
        {
            if (e.Failed && e.Version == version) { texture = default; return false; }
            Upload(id, store.Get(id), version, store.IsPointFiltered(id), ref e);
        }
        texture = e.Texture;
        return !e.Failed;
    }

    void Upload(int id, Vorn.Platform.Rendering.Image image, int version, bool point, ref Entry e)
    {
        e.Version = version;
        if (image == null)
        {
            if (!e.Failed) PlatformLog.Warning($"render: texture {id} is not in the texture store; its quads are skipped");
            e.Failed = true;
            return;
        }
        e.Failed = false;
        fixed (byte* pixels = image.Pixels)
        {
            if (e.Texture.Id != 0 && e.Texture.Width == image.Width && e.Texture.Height == image.Height)
            {
                // Pending draws may still sample the old pixels: draw them before they change.
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.UpdateTexture(e.Texture, pixels);
                return;
            }
            if (e.Texture.Id != 0)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.UnloadTexture(e.Texture);
            }
            var img = new RlImage
            {
                Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            e.Texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        if (e.Texture.Id == 0)
        {
            PlatformLog.Error($"render: texture {id} ({image.Width}x{image.Height}) could not be uploaded");
            e.Failed = true;
            return;
        }
        // Pixel art stays crisp; everything else is smoothed when scaled.
        Raylib_cs.Raylib.SetTextureFilter(e.Texture, point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        for (int i = 0; i < _entries.Length; i++)
            if (_entries[i].Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(_entries[i].Texture);
        _entries = new Entry[16];
        if (_white.Id != 0) Raylib_cs.Raylib.UnloadTexture(_white);
        _white = default;
    }
}
