using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Textures whose storage, every mipmap level included, is given once when they are made
/// (<c>glTexStorage2D</c>), through the OpenGL functions raylib has already loaded. A texture made
/// with only its first level and given mipmaps later is stored twice while the driver moves it to a
/// larger block: for an atlas page in the software renderer, over 100 MB at the moment of the move.
/// </summary>
public static unsafe class TextureStorage
{
    private const int Texture2D = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401, BaseLevel = 0x813C;

    private static bool s_looked;
    private static delegate* unmanaged<int, uint*, void> s_genTextures;
    private static delegate* unmanaged<int, uint, void> s_bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, void> s_texStorage2D;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> s_texSubImage2D;
    private static delegate* unmanaged<int, int, int, void> s_texParameteri;
    private static delegate* unmanaged<int, void> s_generateMipmap;

    /// <summary>Whether pictures can be given their own mipmap levels (<see cref="UploadLevel"/>, <see cref="GenerateAbove"/>).</summary>
    public static bool CanUploadLevels => Resolve() && s_texSubImage2D != null && s_texParameteri != null && s_generateMipmap != null;

    /// <summary>Copies <paramref name="pixels"/> (RGBA, <paramref name="w"/> by <paramref name="h"/>) into mipmap level <paramref name="level"/> of texture <paramref name="id"/> at (x, y).</summary>
    public static void UploadLevel(uint id, int level, int x, int y, int w, int h, byte[] pixels)
    {
        s_bindTexture(Texture2D, id);
        fixed (byte* p = pixels) s_texSubImage2D(Texture2D, level, x, y, w, h, Rgba, UnsignedByte, p);
        s_bindTexture(Texture2D, 0);
    }

    /// <summary>Makes the mipmap levels of texture <paramref name="id"/> below <paramref name="level"/> from that level.</summary>
    public static void GenerateAbove(uint id, int level)
    {
        s_bindTexture(Texture2D, id);
        s_texParameteri(Texture2D, BaseLevel, level);
        s_generateMipmap(Texture2D);
        s_texParameteri(Texture2D, BaseLevel, 0);
        s_bindTexture(Texture2D, 0);
    }

    /// <summary>Mipmap levels of a full chain for a texture of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size /= 2) levels++;
        return levels;
    }

    /// <summary>
    /// An RGBA texture with room for <paramref name="levels"/> mipmap levels, its pixels undefined;
    /// 0 when the driver or the raylib build cannot give storage this way.
    /// </summary>
    public static uint Create(int width, int height, int levels)
    {
        if (!Resolve()) return 0;
        uint id = 0;
        s_genTextures(1, &id);
        if (id == 0) return 0;
        s_bindTexture(Texture2D, id);
        s_texStorage2D(Texture2D, levels, Rgba8, width, height);
        s_bindTexture(Texture2D, 0);
        return id;
    }

    private static bool Resolve()
    {
        if (s_looked) return s_texStorage2D != null;
        s_looked = true;
        try
        {
            var lib = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            s_genTextures = (delegate* unmanaged<int, uint*, void>)Loaded(lib, "glad_glGenTextures");
            s_bindTexture = (delegate* unmanaged<int, uint, void>)Loaded(lib, "glad_glBindTexture");
            s_texStorage2D = (delegate* unmanaged<int, int, int, int, int, void>)Loaded(lib, "glad_glTexStorage2D");
            s_texSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Loaded(lib, "glad_glTexSubImage2D");
            s_texParameteri = (delegate* unmanaged<int, int, int, void>)Loaded(lib, "glad_glTexParameteri");
            s_generateMipmap = (delegate* unmanaged<int, void>)Loaded(lib, "glad_glGenerateMipmap");
            if (s_genTextures == null || s_bindTexture == null) s_texStorage2D = null;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            s_texStorage2D = null;
        }
        return s_texStorage2D != null;
    }

    // The function pointer raylib's loader stored in the exported variable `name`; null when there is none.
    private static IntPtr Loaded(IntPtr lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var variable) ? Marshal.ReadIntPtr(variable) : IntPtr.Zero;
}
