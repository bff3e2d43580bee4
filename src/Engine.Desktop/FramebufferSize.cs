using System.Runtime.InteropServices;
using Raylib_cs;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// rlgl's idea of the current target's size, which a 3D view's frustum reads. Raylib sets it as
/// a render texture begins and leaves it so after it ends; the binding has no setter.
/// </summary>
internal static partial class FramebufferSize
{
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlSetFramebufferWidth")]
    private static partial void SetWidth(int width);

    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlSetFramebufferHeight")]
    private static partial void SetHeight(int height);

    public static void Set(int width, int height)
    {
        SetWidth(width);
        SetHeight(height);
    }
}
