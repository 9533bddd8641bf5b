using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spirehold.Desktop.Rendering;

/// <summary>
/// Uploads a mipmapped RGBA texture into storage made once for all its levels (glTexStorage2D),
/// through the GL functions raylib loaded. Uploaded level by level the usual way, Mesa keeps each
/// level on its own and copies them into one block at the first draw: for a moment the texture is
/// held twice. Not available (an older GL, another raylib build), the caller uploads the usual way.
/// </summary>
internal static unsafe class TextureStorage
{
    private const uint Texture2D = 0x0DE1;
    private const uint Rgba8 = 0x8058;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;
    private const uint WrapS = 0x2802;
    private const uint WrapT = 0x2803;
    private const uint MagFilter = 0x2800;
    private const uint MinFilter = 0x2801;
    private const uint Repeat = 0x2901;
    private const uint Nearest = 0x2600;
    private const uint UnpackAlignment = 0x0CF5;

    private static bool loaded;
    private static delegate* unmanaged<int, uint*, void> genTextures;
    private static delegate* unmanaged<uint, uint, void> bindTexture;
    private static delegate* unmanaged<uint, int, uint, int, int, void> texStorage2D;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texSubImage2D;
    private static delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static delegate* unmanaged<uint, int, void> pixelStorei;

    /// <summary>Whether the GL functions are there; looked up once, after the window's GL context exists.</summary>
    public static bool Available
    {
        get
        {
            if (!loaded)
                Load();
            return texStorage2D != null && texSubImage2D != null && genTextures != null && bindTexture != null && texParameteri != null && pixelStorei != null;
        }
    }

    private static void Load()
    {
        loaded = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            genTextures = (delegate* unmanaged<int, uint*, void>)Pointer(lib, "glad_glGenTextures");
            bindTexture = (delegate* unmanaged<uint, uint, void>)Pointer(lib, "glad_glBindTexture");
            texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)Pointer(lib, "glad_glTexStorage2D");
            texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Pointer(lib, "glad_glTexSubImage2D");
            texParameteri = (delegate* unmanaged<uint, uint, int, void>)Pointer(lib, "glad_glTexParameteri");
            pixelStorei = (delegate* unmanaged<uint, int, void>)Pointer(lib, "glad_glPixelStorei");
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            texStorage2D = null;
        }
    }

    private static void* Pointer(IntPtr lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var slot) ? *(void**)slot : null;

    /// <summary>
    /// Makes the texture and fills its <paramref name="levels"/> levels from <paramref name="chain"/>
    /// (laid out as <see cref="Spirehold.Platform.Graphics.MipChain"/> makes it), with raylib's own
    /// defaults for a new texture: repeat at the edges, nearest filtering.
    /// </summary>
    public static Texture2D Upload(byte[] chain, int width, int height, int levels)
    {
        var tex = Begin(width, height, levels);
        var offset = 0;
        int w = width, h = height;
        for (var level = 0; level < levels; level++)
        {
            var bytes = w * h * 4;
            Rows(level, 0, w, h, chain.AsSpan(offset, bytes));
            offset += bytes;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return End(tex);
    }

    /// <summary>Makes the texture's storage for all its levels and leaves it bound for <see cref="Rows"/>; <see cref="End"/> finishes it.</summary>
    public static Texture2D Begin(int width, int height, int levels)
    {
        uint id;
        genTextures(1, &id);
        bindTexture(Texture2D, id);
        pixelStorei(UnpackAlignment, 1);
        texStorage2D(Texture2D, levels, Rgba8, width, height);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Fills <paramref name="rows"/> rows of a level of the texture begun, from row <paramref name="y"/>.</summary>
    public static void Rows(int level, int y, int width, int rows, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* p = pixels)
            texSubImage2D(Texture2D, level, 0, y, width, rows, Rgba, UnsignedByte, p);
    }

    /// <summary>Gives the texture begun raylib's defaults for a new texture (repeat at the edges, nearest filtering) and unbinds it.</summary>
    public static Texture2D End(Texture2D tex)
    {
        texParameteri(Texture2D, WrapS, (int)Repeat);
        texParameteri(Texture2D, WrapT, (int)Repeat);
        texParameteri(Texture2D, MagFilter, (int)Nearest);
        texParameteri(Texture2D, MinFilter, (int)Nearest);
        bindTexture(Texture2D, 0);
        return tex;
    }
}
