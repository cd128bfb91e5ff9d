using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

// The atlas's pages on the GPU: made clear with storage for every mipmap level, and grown by copying.
public sealed partial class TextureAtlas
{
    private Page CreatePage(int index)
    {
        var (w, h) = _packer.PageDimensions(index);
        bool own = _ownMips && w == PageSize && h == PageSize; // a normal page, not a picture's own
        return new Page { Texture = NewPageTexture(w, HeightFor(index), own ? OwnLevels : 0), Dirty = true, OwnMips = own };
    }

    // A clear texture with room for its mipmaps, made on the GPU: no pixels are sent for it.
    // Levels 0 to `cleared` are cleared (the pictures' own levels, when they bring them).
    private static unsafe Texture2D NewPageTexture(int w, int h, int cleared)
    {
        int levels = TextureStorage.Levels(w, h);
        uint id = TextureStorage.Create(w, h, levels);
        bool whole = id != 0;
        if (!whole)
        {
            id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            levels = 1;
        }
        if (id == 0) throw new InvalidOperationException($"the graphics driver refused a {w}x{h} texture");
        var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        for (int level = 0; level <= (whole ? cleared : 0); level++)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, level);
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableFramebuffer();
            Rlgl.UnloadFramebuffer(fbo);
        }
        // Without storage given once, the driver makes room for the mipmap levels now, while pictures
        // are still being made, so that rebuilding them once the pictures are on only fills them.
        if (!whole) Raylib.GenTextureMipmaps(ref tex);
        return tex;
    }

    // A taller texture for the page, its pixels copied across on the GPU; the pictures keep their places.
    private static void Grow(Page page, int height)
    {
        // Quads already queued this frame name the old texture: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        var old = page.Texture;
        int own = page.OwnMips ? OwnLevels : 0;
        var tex = NewPageTexture(old.Width, height, own);
        // The pictures' own levels go across with them; the levels below are made again from the last.
        for (int level = 0; level <= own; level++)
        {
            uint from = Rlgl.LoadFramebuffer();
            uint to = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(from, old.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, level);
            Rlgl.FramebufferAttach(to, tex.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, level);
            Rlgl.BindFramebuffer(ReadFramebuffer, from);
            Rlgl.BindFramebuffer(DrawFramebuffer, to);
            int w = old.Width >> level, h = old.Height >> level;
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
            Rlgl.DisableFramebuffer();
            Rlgl.UnloadFramebuffer(from);
            Rlgl.UnloadFramebuffer(to);
        }
        Raylib.UnloadTexture(old);
        page.Texture = tex;
        page.Dirty = true;
        page.Filtered = false;
    }

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    // rlgl's copy between framebuffers; the binding Raylib-cs ships declares it without its arguments.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight,
        int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
