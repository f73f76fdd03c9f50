using System.Runtime.InteropServices;

namespace Zarn.Desktop.Rendering;

/// Copies pixels the window has drawn into a texture, in the window's own coordinates (rows from the bottom), with
/// the GL context of the window current. The window library does not offer this copy, so it is called in the
/// system's GL library directly; where that library cannot be found, Available is false.
internal static partial class WindowPixels
{
    private const int Texture2D = 0x0DE1;
    private const string Gl = "libGL.so.1";

    public static bool Available { get; } = Probe();

    public static void CopyInto(uint texture, int x, int y, int width, int height)
    {
        glBindTexture(Texture2D, texture);
        glCopyTexSubImage2D(Texture2D, 0, x, y, x, y, width, height);
        glBindTexture(Texture2D, 0);
    }

    private static bool Probe()
    {
        try
        {
            return NativeLibrary.TryLoad(Gl, out var lib) && NativeLibrary.TryGetExport(lib, "glCopyTexSubImage2D", out _);
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport(Gl)]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport(Gl)]
    private static partial void glCopyTexSubImage2D(int target, int level, int xoffset, int yoffset, int x, int y, int width, int height);
}
