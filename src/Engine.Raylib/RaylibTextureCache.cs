/*
 * Keeps one GPU texture for each source texture, along with the version and filter it was last
 * given. Get uploads, rewrites or refilters as needed and stamps the entry with the frame;
 * DropUnused unloads by that stamp, and Dispose unloads the rest. Callers should ask again each
 * frame and not hold on to the handle, since a sweep may unload it.
 */
using RL = Raylib_cs;

namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>GPU copies of textures, uploaded when first used and again when their version changes.</summary>
internal sealed unsafe class RaylibTextureCache : IDisposable
{
    const int UnloadAfterFrames = 600;

    sealed class Entry
    {
        public RL.Texture2D gpu;
        public int version;
        public bool filtered;
        public int lastUsedFrame;
    }

    readonly Dictionary<Texture2D, Entry> entries = new();
    readonly List<Texture2D> stale = new();

    public RL.Texture2D Get(Texture2D texture, int frame)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { gpu = Upload(texture), version = texture.version, filtered = texture.filtered };
            entries.Add(texture, e);
        }
        else if (e.version != texture.version)
        {
            // This overwrites the existing GPU texture at its first uploaded size, so the pixels
            // must still have that width and height.
            fixed (byte* p = texture.pixels) RL.Raylib.UpdateTexture(e.gpu, p);
            e.version = texture.version;
        }
        if (e.filtered != texture.filtered)
        {
            RL.Raylib.SetTextureFilter(e.gpu, texture.filtered ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
            e.filtered = texture.filtered;
        }
        e.lastUsedFrame = frame;
        return e.gpu;
    }

    public void DropUnused(int frame)
    {
        // Sweeps run on frames 60, 180, 300 and so on. A texture last used on frame 100 is 560
        // frames old at 660 and stays; at 780 it is 680 old and goes.
        if (frame % 120 != 60) return;
        stale.Clear();
        foreach (var (t, e) in entries)
            if (frame - e.lastUsedFrame > UnloadAfterFrames) stale.Add(t);
        // Removal waits for a second loop so that the dictionary is not changed while it is being
        // walked for candidates.
        foreach (var t in stale)
        {
            RL.Raylib.UnloadTexture(entries[t].gpu);
            entries.Remove(t);
        }
    }

    static RL.Texture2D Upload(Texture2D t)
    {
        RL.Texture2D gpu;
        fixed (byte* p = t.pixels)
        {
            var image = new RL.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.SetTextureFilter(gpu, t.filtered ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) RL.Raylib.UnloadTexture(e.gpu);
        entries.Clear();
    }
}
