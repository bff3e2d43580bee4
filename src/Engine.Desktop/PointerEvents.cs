using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Counts the mouse-button presses the window system delivers. Raylib keeps only each button's
/// latest state, so a press released before the next frame's poll (a touchpad's tap sends both
/// at once) leaves no trace there; GLFW's button callback sees it. Raylib links GLFW in without
/// exporting it, so the function that sets the callback is found through the library file's own
/// symbol table, checked against two functions Raylib does export; ours then hands each event on
/// to Raylib's. Where any of that fails the host polls states as before.
/// </summary>
internal static unsafe class PointerEvents
{
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string CurrentContext = "glfwGetCurrentContext";
    private static readonly string[] Checks = ["InitWindow", "EndDrawing"];

    private static readonly int[] Presses = new int[3];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _chained;
    private static nint _window;
    private static Task<(nint Set, nint Context, string Problem)>? _lookUp;

    /// <summary>True while presses are counted for the open window.</summary>
    public static bool Counting { get; private set; }

    /// <summary>Starts finding GLFW's functions on the pool (a file read); Raylib's library must be loaded.</summary>
    public static void Prepare() => _lookUp ??= Task.Run(LookUp);

    /// <summary>Sets our callback on the window whose context is current; false (and why) when it cannot.</summary>
    public static bool Install(out string problem)
    {
        Prepare();
        var (set, context, why) = _lookUp!.GetAwaiter().GetResult();
        problem = why;
        if (set == 0) return false;
        var window = ((delegate* unmanaged[Cdecl]<nint>)context)();
        if (window == 0)
        {
            problem = "no current window";
            return false;
        }
        // Installed twice on one window, ours would call itself.
        if (Counting && window == _window) return true;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        var previous = ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
            delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)set)(window, ours);
        if ((nint)previous != (nint)ours) _chained = previous;
        _window = window;
        Forget();
        Counting = true;
        return true;
    }

    /// <summary>The presses of a button (0 left, 1 right, 2 middle) since the last call.</summary>
    public static int Take(int button)
    {
        var n = Presses[button];
        Presses[button] = 0;
        return n;
    }

    /// <summary>Drops the presses counted so far.</summary>
    public static void Forget() => Array.Clear(Presses);

    /// <summary>The window is closing: its callbacks go with it.</summary>
    public static void Closed()
    {
        Counting = false;
        _window = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == 1 && (uint)button < (uint)Presses.Length) Presses[button]++;
        if (_chained != null) _chained(window, button, action, mods);
    }

    private static (nint, nint, string) LookUp()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return (0, 0, "only looked for on Linux");
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library))
                return (0, 0, "Raylib's library is not loaded");
            var exported = new nint[Checks.Length];
            for (var i = 0; i < Checks.Length; i++)
                if (!NativeLibrary.TryGetExport(library, Checks[i], out exported[i])) return (0, 0, $"no {Checks[i]} in Raylib's library");
            if (MappedFile(exported[0]) is not { } path) return (0, 0, "Raylib's library file not found");
            Dictionary<string, ulong> offsets;
            using (var file = File.OpenRead(path)) offsets = ElfSymbols.Find(file, [SetCallback, CurrentContext, .. Checks]);
            if (!offsets.TryGetValue(SetCallback, out var set) || !offsets.TryGetValue(CurrentContext, out var context))
                return (0, 0, "Raylib's library lists no GLFW functions");
            // The table must describe the library as loaded: two exports where it puts them.
            var loadedAt = exported[0] - (nint)offsets.GetValueOrDefault(Checks[0]);
            for (var i = 0; i < Checks.Length; i++)
                if (!offsets.TryGetValue(Checks[i], out var offset) || loadedAt + (nint)offset != exported[i])
                    return (0, 0, "Raylib's library file does not match the loaded one");
            return (loadedAt + (nint)set, loadedAt + (nint)context, "");
        }
        // Counting presses is a refinement: nothing here may keep the window from opening.
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return (0, 0, ex.Message);
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            var slash = line.IndexOf('/');
            if (dash <= 0 || space <= dash || slash < 0) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) continue;
            if ((ulong)address >= start && (ulong)address < end) return line[slash..];
        }
        return null;
    }
}
