using System.Runtime.InteropServices;

namespace Gridiron.Desktop;

/// <summary>
/// The mouse buttons' presses and releases as the X server sends them, in order, read on a connection of
/// our own: raylib only compares the button's state from frame to frame, so a press and release that arrive between
/// two frames (a touchpad's tap, <c>xdotool click</c>) never reach it.
/// </summary>
/// <remarks>
/// It selects the XInput 2 raw button events on the root window, which any number of clients may do, so the window's
/// own input is untouched. Raw events are the device's, wherever the pointer is: the caller keeps only those that
/// happen while the window has the focus and the pointer. Buttons are mapped as the server maps them (a left-handed
/// mouse's primary button is its right one). Where there is no X server, no XInput 2 or no libXi,
/// <see cref="TryOpen"/> gives null and the game reads the mouse through raylib alone.
/// </remarks>
internal sealed partial class XInputButtons : IDisposable
{
    private const int genericEvent = 35;
    private const int rawButtonPress = 15;
    private const int rawButtonRelease = 16;
    private const int allMasterDevices = 1;

    // XEvent is a union of 24 longs; the generic event cookie and XIRawEvent fields are read at their LP64 offsets.
    private const int eventSize = 24 * 8;
    private const int cookieExtension = 32;
    private const int cookieType = 36;
    private const int cookieData = 48;
    private const int rawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(eventSize);
    private readonly byte[] buttonMap = new byte[32];
    private readonly int mappedButtons;
    private bool disposed;

    private XInputButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        mappedButtons = Math.Clamp(XGetPointerMapping(display, buttonMap, buttonMap.Length), 0, buttonMap.Length);
    }

    /// <summary>Opens the reader on the display in DISPLAY, or gives null where it cannot work here.</summary>
    public static XInputButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero || XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                return Close(display);
            }

            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                return Close(display);
            }

            // One mask byte covers events 8 to 15, the next 16 to 23.
            var mask = new byte[4];
            mask[rawButtonPress >> 3] |= 1 << (rawButtonPress & 7);
            mask[rawButtonRelease >> 3] |= 1 << (rawButtonRelease & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var selection = new EventMask { DeviceId = allMasterDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
                if (XISelectEvents(display, XDefaultRootWindow(display), ref selection, 1) != 0)
                {
                    return Close(display);
                }
            }
            finally
            {
                handle.Free();
            }

            _ = XFlush(display);
            return new XInputButtons(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return Close(display);
        }
        catch (EntryPointNotFoundException)
        {
            return Close(display);
        }
    }

    /// <summary>
    /// Appends the primary button's presses (true) and releases (false) since the last call, oldest first, and the
    /// logical numbers of the other buttons pressed meanwhile (2 the middle, 3 the secondary) to <paramref name="otherPresses"/>.
    /// </summary>
    public void Drain(List<bool> into, List<int>? otherPresses = null)
    {
        ArgumentNullException.ThrowIfNull(into);
        ObjectDisposedException.ThrowIf(disposed, this);
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != genericEvent || Marshal.ReadInt32(eventBuffer, cookieExtension) != opcode)
            {
                continue;
            }

            if (XGetEventData(display, eventBuffer) == 0)
            {
                continue;
            }

            try
            {
                var type = Marshal.ReadInt32(eventBuffer, cookieType);
                var data = Marshal.ReadIntPtr(eventBuffer, cookieData);
                var button = (type == rawButtonPress || type == rawButtonRelease) && data != IntPtr.Zero ? Logical(Marshal.ReadInt32(data, rawDetail)) : 0;
                if (button == 1)
                {
                    into.Add(type == rawButtonPress);
                }
                else if (button is 2 or 3 && type == rawButtonPress)
                {
                    otherPresses?.Add(button);
                }
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        _ = XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    private static XInputButtons? Close(IntPtr display)
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
        }

        return null;
    }

    // Raw events carry the device's own button number; the server's map says which logical button it is.
    private int Logical(int physical) =>
        physical >= 1 && physical <= mappedButtons ? buttonMap[physical - 1] : physical;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetPointerMapping(IntPtr display, [Out] byte[] map, int count);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, ref EventMask masks, int count);
}
