using System.Runtime.InteropServices;

namespace Blockwise.Desktop.Rendering;

/// <summary>
/// The one piece of OpenGL the drawing library does not offer: choosing which channel a texture's red, green,
/// blue and alpha are read from (OpenGL 3.3). Looked up in the system's OpenGL library; absent, nothing uses it.
/// </summary>
static unsafe class GlChannels
{
    const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903, NoError = 0;

    static readonly delegate* unmanaged<int, uint, void> bindTexture;
    static readonly delegate* unmanaged<int, int, int*, void> texParameteriv;
    static readonly delegate* unmanaged<int> getError;

    static GlChannels()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var param)
                && NativeLibrary.TryGetExport(lib, "glGetError", out var error))
            {
                bindTexture = (delegate* unmanaged<int, uint, void>)bind;
                texParameteriv = (delegate* unmanaged<int, int, int*, void>)param;
                getError = (delegate* unmanaged<int>)error;
                return;
            }
        }
    }

    static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        return new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
    }

    public static bool Available => bindTexture != null;

    /// <summary>Makes a one-channel texture draw as white with its channel as alpha. False when the driver refused.</summary>
    public static bool CoverageAsAlpha(uint texture)
    {
        if (!Available) return false;
        for (int i = 0; i < 16 && getError() != NoError; i++) { } // earlier errors are not ours
        int* map = stackalloc int[] { One, One, One, Red };
        bindTexture(Texture2D, texture);
        texParameteriv(Texture2D, TextureSwizzleRgba, map);
        bindTexture(Texture2D, 0);
        return getError() == NoError;
    }
}
