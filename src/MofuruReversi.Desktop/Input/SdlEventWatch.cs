using System.Runtime.InteropServices;

namespace MofuruReversi.Desktop.Input;

/// <summary>
/// Sees every mouse and key event as SDL queues it, in order. Polling the mouse once a frame
/// misses a click whose press and release both fall between two frames (a quick tap on a
/// touchpad, or an automated click); the events keep it. The ring buffer is allocated once.
/// </summary>
internal sealed class SdlEventWatch
{
    private const int SdlKeyDown = 0x300, SdlMouseMotion = 0x400, SdlMouseButtonDown = 0x401, SdlMouseButtonUp = 0x402, SdlMouseWheel = 0x403, SdlWindowEvent = 0x200;
    private const int WindowEventShown = 1, WindowEventExposed = 3, WindowEventRestored = 9, WindowEventLeave = 11, LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    private readonly EventFilter _filter; // held so the native side's pointer stays valid
    private readonly RawInputEvent[] _ring = new RawInputEvent[512];
    private readonly Lock _lock = new();
    private int _head;
    private int _count;
    private int _exposed;

    private SdlEventWatch()
    {
        _filter = OnEvent;
    }

    /// <summary>Registers with SDL; null when SDL's event watch is not available.</summary>
    public static SdlEventWatch? TryStart()
    {
        var add = SdlLibrary.Export("SDL_AddEventWatch");
        if (add == IntPtr.Zero) return null;
        var watch = new SdlEventWatch();
        Marshal.GetDelegateForFunctionPointer<AddEventWatch>(add)(Marshal.GetFunctionPointerForDelegate(watch._filter), IntPtr.Zero);
        return watch;
    }

    /// <summary>Whether the window was shown, uncovered or restored since the last call (its image must be drawn again).</summary>
    public bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) == 1;

    public bool TryTake(out RawInputEvent e)
    {
        lock (_lock)
        {
            if (_count == 0)
            {
                e = default;
                return false;
            }
            e = _ring[_head];
            _head = (_head + 1) % _ring.Length;
            _count--;
            return true;
        }
    }

    private int OnEvent(IntPtr userData, IntPtr ev)
    {
        int type = Marshal.ReadInt32(ev, 0);
        switch (type)
        {
            case SdlMouseMotion:
                Push(new RawInputEvent(RawInputKind.Motion, Marshal.ReadInt32(ev, 20), Marshal.ReadInt32(ev, 24)));
                break;
            case SdlMouseButtonDown or SdlMouseButtonUp when Marshal.ReadByte(ev, 16) == LeftButton:
                Push(new RawInputEvent(type == SdlMouseButtonDown ? RawInputKind.ButtonDown : RawInputKind.ButtonUp,
                    Marshal.ReadInt32(ev, 20), Marshal.ReadInt32(ev, 24)));
                break;
            case SdlMouseWheel:
                // y is the vertical turn in notches; a "flipped" direction (natural scrolling) reverses it.
                int notches = Marshal.ReadInt32(ev, 20);
                if (Marshal.ReadInt32(ev, 24) == 1) notches = -notches;
                if (notches != 0) Push(new RawInputEvent(RawInputKind.Wheel, 0, 0, notches));
                break;
            case SdlWindowEvent when Marshal.ReadByte(ev, 12) == WindowEventLeave:
                Push(new RawInputEvent(RawInputKind.WindowLeave, 0, 0));
                break;
            case SdlWindowEvent when Marshal.ReadByte(ev, 12) is WindowEventShown or WindowEventExposed or WindowEventRestored:
                Volatile.Write(ref _exposed, 1);
                break;
            case SdlKeyDown:
                Push(new RawInputEvent(RawInputKind.KeyDown, 0, 0, Marshal.ReadInt32(ev, 20), Marshal.ReadInt16(ev, 24) & 0xFFFF, Marshal.ReadByte(ev, 13) != 0));
                break;
        }
        return 1;
    }

    private void Push(RawInputEvent e)
    {
        lock (_lock)
        {
            if (_count == _ring.Length)
            {
                // Full (the game stalled): drop the oldest motion rather than a press or release.
                _head = (_head + 1) % _ring.Length;
                _count--;
            }
            _ring[(_head + _count) % _ring.Length] = e;
            _count++;
        }
    }
}
