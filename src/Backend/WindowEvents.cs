using System.Runtime.InteropServices;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// Every key, character and mouse-button transition between two frames, in order, caught by chaining the
/// windowing layer's own callbacks (the library's handlers still run first). Polling alone loses a click whose
/// press and release fall inside one frame, and cannot order typed characters against Backspace. When the
/// callbacks cannot be reached, <see cref="Active"/> is false and the host polls as before.
/// </summary>
internal sealed unsafe class WindowEvents : IDisposable
{
    public enum Kind : byte { Key, Char, Mouse }

    /// <summary>Key and mouse actions as the windowing layer numbers them.</summary>
    public const int Release = 0, Press = 1, Repeat = 2;

    public readonly record struct Raw(Kind Kind, int Code, int Action);

    const int Capacity = 1024;
    // The callbacks are plain C functions; they reach the one open window's recorder here.
    static WindowEvents? s_current;

    readonly Raw[] _events = new Raw[Capacity];
    int _count;
    readonly IntPtr _window;
    readonly delegate* unmanaged<IntPtr, IntPtr, IntPtr> _setKey, _setChar, _setMouse;
    static delegate* unmanaged<IntPtr, int, int, int, int, void> s_prevKey;
    static delegate* unmanaged<IntPtr, uint, void> s_prevChar;
    static delegate* unmanaged<IntPtr, int, int, int, void> s_prevMouse;

    public bool Active { get; }

    WindowEvents(IntPtr window, Dictionary<string, IntPtr> fns)
    {
        _window = window;
        _setKey = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)fns["glfwSetKeyCallback"];
        _setChar = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)fns["glfwSetCharCallback"];
        _setMouse = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)fns["glfwSetMouseButtonCallback"];
        s_current = this;
        s_prevKey = (delegate* unmanaged<IntPtr, int, int, int, int, void>)_setKey(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey);
        s_prevChar = (delegate* unmanaged<IntPtr, uint, void>)_setChar(window, (IntPtr)(delegate* unmanaged<IntPtr, uint, void>)&OnChar);
        s_prevMouse = (delegate* unmanaged<IntPtr, int, int, int, void>)_setMouse(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnMouse);
        Active = true;
    }

    /// <summary>Hooks the open window, or returns null (and says why in the log) when its callbacks cannot be reached.</summary>
    public static WindowEvents? Attach()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, "InitWindow", out var init))
                return Fail("the window library could not be looked up");
            var fns = NativeSymbols.Find(init, "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetMouseButtonCallback");
            if (fns.Count < 4) return Fail("its window callbacks are not visible in this build");
            var window = ((delegate* unmanaged<IntPtr>)fns["glfwGetCurrentContext"])();
            if (window == IntPtr.Zero) return Fail("there is no current window");
            return new WindowEvents(window, fns);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Fail(e.Message);
        }
    }

    static WindowEvents? Fail(string why)
    {
        ClinicRounds.Engine.Log.Info($"input: polling the devices ({why}); clicks shorter than a frame may be missed");
        return null;
    }

    /// <summary>What happened since the last call, oldest first; the next call starts empty.</summary>
    public ReadOnlySpan<Raw> Drain()
    {
        var span = _events.AsSpan(0, _count);
        _count = 0;
        return span;
    }

    void Add(Raw e)
    {
        // A stalled frame can overflow the buffer; the newest transitions are the ones dropped.
        if (_count < Capacity) _events[_count++] = e;
    }

    [UnmanagedCallersOnly]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (s_prevKey != null) s_prevKey(window, key, scancode, action, mods);
        s_current?.Add(new Raw(Kind.Key, key, action));
    }

    [UnmanagedCallersOnly]
    static void OnChar(IntPtr window, uint codepoint)
    {
        if (s_prevChar != null) s_prevChar(window, codepoint);
        s_current?.Add(new Raw(Kind.Char, (int)codepoint, Press));
    }

    [UnmanagedCallersOnly]
    static void OnMouse(IntPtr window, int button, int action, int mods)
    {
        if (s_prevMouse != null) s_prevMouse(window, button, action, mods);
        s_current?.Add(new Raw(Kind.Mouse, button, action));
    }

    public void Dispose()
    {
        if (!Active || s_current != this) return;
        _setKey(_window, (IntPtr)s_prevKey);
        _setChar(_window, (IntPtr)s_prevChar);
        _setMouse(_window, (IntPtr)s_prevMouse);
        s_current = null;
    }
}
