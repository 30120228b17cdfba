using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>
/// One texture the interface draws from: a white block that raylib's shapes use, smooth
/// rounded-corner pieces, copies of the small UI pictures and the window font's glyphs. raylib
/// keeps adding quads to one batch until the texture changes, so a HUD whose rects, corners,
/// icons and words share a texture goes out in a few batches; and a rounded rect becomes a dozen
/// quads with soft edges where raylib's own is a fan of thin triangles per corner, which a
/// software rasteriser pays for one by one. Corners and pictures are placed when first drawn;
/// when the atlas is full it starts over and places them again as they are drawn, and what still
/// does not fit is drawn the old way (polygon corners, the picture's own texture).
/// <para>
/// The atlas holds the glyphs of one font, the one the interface draws with: a language whose
/// letters the window font lacks releases them (<see cref="ReleaseGlyphs"/>) and puts its own
/// font's in their place, each size while there is room and <see cref="ReservedRows"/> rows stay
/// free for the corners and pictures.
/// </para>
/// </summary>
internal sealed unsafe class RaylibUiAtlas : IDisposable
{
    public const int Size = 2048;
    /// <summary>Twice as tall as wide: a font with Chinese, Japanese or Korean letters at every size fits beside the window font's rows.</summary>
    public const int Height = 2 * Size;
    /// <summary>Pictures wider or taller than this keep their own texture: they would crowd the atlas.</summary>
    public const int LargestPicture = 256;
    const int ForgetAfterFrames = 600;
    const int WhiteBlock = 4;
    /// <summary>Rows a font's glyphs leave free for the corners and pictures placed as they are drawn.</summary>
    public const int ReservedRows = 384;

    sealed class Picture
    {
        public AtlasSlot slot;
        public int version;
        public int lastUsedFrame;
    }

    readonly AtlasPacker packer = new(Size, Height, gap: 1);
    readonly Dictionary<(int radius, int quarterTexels), AtlasSlot> corners = new();
    readonly Dictionary<Texture2D, Picture> pictures = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> stale = new();
    byte[] scratch = new byte[64 * 64 * 4];
    int lastRestartFrame = int.MinValue / 2;
    readonly RL.Texture2D previousShapes;
    readonly RL.Rectangle previousShapesRect;
    // The frozen white block: glyphs go below it, and go again back to it.
    readonly AtlasMark beforeGlyphs;

    public RaylibUiAtlas()
    {
        // Left unfilled: every piece is written with a border of its own (corners and pictures one
        // texel, glyphs their padding, in bands that cover whole rows), so sampling never reaches
        // texels that were not written. Filling 16 MB first would cost start-up a few tens of ms.
        uint id = RL.Rlgl.LoadTexture(null, Size, Height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException("the interface atlas texture could not be made");
        texture = new RL.Texture2D { Id = id, Width = Size, Height = Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Bilinear);
        packer.TryPlace(WhiteBlock, WhiteBlock, out var white);
        var pixels = new byte[WhiteBlock * WhiteBlock * 4];
        Array.Fill(pixels, (byte)255);
        Write(white, pixels);
        packer.Freeze();
        beforeGlyphs = packer.FrozenMark;
        previousShapes = RL.Raylib.GetShapesTexture();
        previousShapesRect = RL.Raylib.GetShapesTextureRectangle();
        // The block's inner texels, so smooth sampling never reaches its transparent surroundings.
        RL.Raylib.SetShapesTexture(texture, new RL.Rectangle(white.x + 1, white.y + 1, WhiteBlock - 2, WhiteBlock - 2));
    }

    public RL.Texture2D texture { get; }

    /// <summary>
    /// The top-left corner piece of <paramref name="radius"/> texels with a ring
    /// <paramref name="thickness"/> texels wide (0 filled); its slot holds the corner itself, without the border.
    /// </summary>
    public bool TryCorner(int radius, float thickness, int frame, out AtlasSlot corner)
    {
        var key = (radius, (int)MathF.Round(thickness * 4f));
        if (corners.TryGetValue(key, out corner)) return true;
        int size = RoundedCorner.Size(radius);
        if (!TryPlace(size, size, frame, out var slot)) return false;
        var pixels = Scratch(size * size * 4);
        RoundedCorner.Fill(pixels, radius, key.Item2 / 4f);
        Write(slot, pixels);
        corner = new AtlasSlot(slot.x + 1, slot.y + 1, radius, radius);
        corners.Add(key, corner);
        return true;
    }

    /// <summary>
    /// Places a font size's glyphs for good, each with <paramref name="padding"/> empty texels
    /// around it, and gives their places as raylib's font wants them (allocated with raylib's
    /// allocator, freed with the font). All or nothing: false leaves the atlas as it was. Only
    /// before anything else has been drawn from the atlas, so the glyphs go up in one upload.
    /// </summary>
    // Runs once per font size at start-up over millions of texels: compiled optimised straight away.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryPlaceGlyphs(RL.GlyphInfo* glyphs, int count, int padding, out RL.Rectangle* recs)
    {
        recs = null;
        if (packer.HasUnfrozen || count <= 0) return false;
        // Tallest first packs the shelves tightest.
        var order = new int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        Array.Sort(order, (a, b) => glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height));
        var slots = new AtlasSlot[count];
        int top = Height, bottom = 0;
        foreach (int i in order)
        {
            if (!packer.TryPlace(glyphs[i].Image.Width + 2 * padding, glyphs[i].Image.Height + 2 * padding, out slots[i])
                || packer.usedHeight > Height - ReservedRows)
            {
                packer.ClearSinceFreeze();
                return false;
            }
            top = Math.Min(top, slots[i].y);
            bottom = Math.Max(bottom, slots[i].y + slots[i].height);
        }
        packer.Freeze();

        // The new shelves hold nothing but these glyphs: one band of the atlas, white with the glyphs' coverage as alpha.
        var band = new byte[Size * (bottom - top) * 4];
        // Every texel white and clear (bytes FF FF FF 00 whatever the machine's byte order).
        MemoryMarshal.Cast<byte, uint>(band.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
        recs = (RL.Rectangle*)RL.Raylib.MemAlloc((uint)(count * sizeof(RL.Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var slot = slots[i];
            recs[i] = new RL.Rectangle(slot.x + padding, slot.y + padding, image.Width, image.Height);
            // raylib renders glyphs as one byte of coverage per texel; with grey and alpha the coverage is the second.
            var texels = (byte*)image.Data;
            int step = image.Format == RL.PixelFormat.UncompressedGrayAlpha ? 2 : 1;
            if (texels == null || (step == 1 && image.Format != RL.PixelFormat.UncompressedGrayscale)) continue;
            for (int y = 0; y < image.Height; y++)
            {
                int row = ((slot.y + padding + y - top) * Size + slot.x + padding) * 4;
                for (int x = 0; x < image.Width; x++) band[row + x * 4 + 3] = texels[(y * image.Width + x) * step + step - 1];
            }
        }
        fixed (byte* p = band) RL.Raylib.UpdateTextureRec(texture, new RL.Rectangle(0, top, Size, bottom - top), p);
        return true;
    }

    /// <summary>
    /// Frees every font's glyphs (and the corners and pictures, placed again as they are drawn),
    /// so another font's can go in; a font whose glyphs were here must not be drawn any more.
    /// </summary>
    public void ReleaseGlyphs()
    {
        // Quads already batched still point at the old places.
        RL.Rlgl.DrawRenderBatchActive();
        packer.ThawTo(beforeGlyphs);
        corners.Clear();
        pictures.Clear();
    }

    /// <summary>Where <paramref name="picture"/>'s texels are in the atlas, placing or refreshing them; false for pictures it does not take.</summary>
    public bool TryPicture(Texture2D picture, int frame, out AtlasSlot at)
    {
        at = default;
        if (!picture.filtered || picture.width > LargestPicture || picture.height > LargestPicture) return false;
        if (!pictures.TryGetValue(picture, out var entry))
        {
            if (!TryPlace(picture.width + 2, picture.height + 2, frame, out var slot)) return false;
            entry = new Picture { slot = slot, version = picture.version - 1 };
            pictures.Add(picture, entry);
        }
        if (entry.version != picture.version)
        {
            Write(entry.slot, WithEdges(picture));
            entry.version = picture.version;
        }
        entry.lastUsedFrame = frame;
        at = new AtlasSlot(entry.slot.x + 1, entry.slot.y + 1, picture.width, picture.height);
        return true;
    }

    /// <summary>Lets go of pictures not drawn for a while, so closed scenes' textures are not kept alive.</summary>
    public void ForgetUnused(int frame)
    {
        if (frame % 120 != 90) return;
        stale.Clear();
        foreach (var (t, e) in pictures)
            if (frame - e.lastUsedFrame > ForgetAfterFrames) stale.Add(t);
        foreach (var t in stale) pictures.Remove(t);
    }

    bool TryPlace(int w, int h, int frame, out AtlasSlot slot)
    {
        if (packer.TryPlace(w, h, out slot)) return true;
        // Start over at most every few seconds: a set of pictures that never fits would otherwise be uploaded every frame.
        if (frame - lastRestartFrame < ForgetAfterFrames) return false;
        lastRestartFrame = frame;
        // Quads already batched this frame still point at the old places.
        RL.Rlgl.DrawRenderBatchActive();
        packer.ClearSinceFreeze();
        corners.Clear();
        pictures.Clear();
        return packer.TryPlace(w, h, out slot);
    }

    // The picture with its outermost texels repeated one texel outwards, as the GPU's clamping would.
    byte[] WithEdges(Texture2D picture)
    {
        int w = picture.width, h = picture.height, outW = w + 2;
        var dst = Scratch(outW * (h + 2) * 4);
        var src = picture.pixels;
        for (int y = -1; y <= h; y++)
        {
            int sy = Math.Clamp(y, 0, h - 1);
            int row = (y + 1) * outW * 4;
            Buffer.BlockCopy(src, sy * w * 4, dst, row + 4, w * 4);
            Buffer.BlockCopy(src, sy * w * 4, dst, row, 4);
            Buffer.BlockCopy(src, (sy * w + w - 1) * 4, dst, row + (w + 1) * 4, 4);
        }
        return dst;
    }

    byte[] Scratch(int bytes)
    {
        if (scratch.Length < bytes) scratch = new byte[Math.Max(bytes, scratch.Length * 2)];
        return scratch;
    }

    void Write(AtlasSlot slot, byte[] pixels)
    {
        fixed (byte* p = pixels)
            RL.Raylib.UpdateTextureRec(texture, new RL.Rectangle(slot.x, slot.y, slot.width, slot.height), p);
    }

    public void Dispose()
    {
        RL.Raylib.SetShapesTexture(previousShapes, previousShapesRect);
        RL.Raylib.UnloadTexture(texture);
    }
}
