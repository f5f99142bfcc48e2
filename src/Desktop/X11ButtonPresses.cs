using System.Runtime.InteropServices;

namespace Dezar.Desktop;

/// <summary>
/// Counts mouse-button presses as the X server reports them, one by one. The window library only tells the state of
/// a button once a frame, so a press and release that both fall between two frames (a quick click, or a click sent
/// by a tool) would be lost; the server's raw button events keep them. Without an X server, or one without the input
/// extension, it counts nothing and the frame state is all there is.
/// </summary>
internal sealed unsafe class X11ButtonPresses : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllDevices = 0;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly int[] _presses = new int[4];
    private readonly byte[] _event = new byte[192];

    private X11ButtonPresses(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watcher when the server allows one, else none.</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            var mask = new XIEventMask { DeviceId = XiAllDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what the server sent since the last call; afterwards <see cref="Presses"/> counts per button
    /// (1 left, 2 middle, 3 right) the presses of that interval.</summary>
    public void Poll()
    {
        Array.Clear(_presses);
        fixed (byte* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode)
                    continue;
                if (XGetEventData(_display, ev) == 0)
                    continue;
                var data = *(byte**)(ev + 48);
                if (*(int*)(ev + 36) == XiRawButtonPress && data != null)
                {
                    // Slave devices only (their own source): a master repeats the same press.
                    var device = *(int*)(data + 48);
                    var source = *(int*)(data + 52);
                    var button = *(int*)(data + 56);
                    if (device == source && button is >= 1 and <= 3)
                        _presses[button]++;
                }
                XFreeEventData(_display, ev);
            }
        }
    }

    public int Presses(int button) => button is >= 1 and <= 3 ? _presses[button] : 0;

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, UIntPtr window, XIEventMask* masks, int count);
}
