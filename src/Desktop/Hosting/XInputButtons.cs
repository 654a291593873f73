using System.Runtime.InteropServices;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// The primary mouse button's presses and releases as the X server saw them, each one, read from a second X
/// connection that listens to XInput2 raw button events on the root window. Raylib samples the button once a
/// frame, so a click shorter than a frame (a tap, a synthetic click) never shows there; here it does.
/// </summary>
/// <remarks>
/// Raw events carry no window and no position: the caller decides whether a press belongs to our window.
/// Where X or XInput2 is missing, <see cref="TryOpen"/> says so in one log line and returns null.
/// </remarks>
internal sealed unsafe partial class XInputButtons : IDisposable
{
    private const string X11 = XDisplay.Library;
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int PrimaryButton = 1;
    private const int MaxButtons = 32;

    // Offsets in the 64-bit layouts of XEvent (as XGenericEventCookie) and XIRawEvent.
    private const int EventSize = 192;
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private nint _display;
    private readonly int _opcode;

    private XInputButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the listening connection, or returns null (with one log line) where it cannot.</summary>
    public static XInputButtons? TryOpen(DebugLog log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display = 0;
        try
        {
            display = XDisplay.Open(0);
            if (display == 0)
            {
                log.Write("Pointer: no second X connection; quick clicks shorter than a frame may be missed");
                return null;
            }
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                Close(display, log, "the X server has no XInput extension");
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Close(display, log, "the X server has no XInput 2");
                return null;
            }
            var bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            XISelectEvents(display, XDisplay.DefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new XInputButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (display != 0) XDisplay.Close(display);
            log.Write($"Pointer: XInput2 unavailable ({e.GetType().Name}); quick clicks shorter than a frame may be missed");
            return null;
        }
    }

    private static void Close(nint display, DebugLog log, string why)
    {
        XDisplay.Close(display);
        log.Write($"Pointer: {why}; quick clicks shorter than a frame may be missed");
    }

    /// <summary>Appends the primary button's transitions since the last call, in order: true a press, false a release.</summary>
    public void Drain(List<bool> into)
    {
        if (_display == 0) return;
        var ev = stackalloc byte[EventSize];
        var primary = 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            try
            {
                var type = *(int*)(ev + CookieEvType);
                var data = *(byte**)(ev + CookieData);
                if (data is null || (type != XIRawButtonPress && type != XIRawButtonRelease)) continue;
                // Raw events name the physical button; a left-handed mapping makes another one the primary.
                if (primary == 0) primary = PhysicalPrimaryButton();
                if (*(int*)(data + RawDetail) == primary) into.Add(type == XIRawButtonPress);
            }
            finally
            {
                XFreeEventData(_display, ev);
            }
        }
    }

    private int PhysicalPrimaryButton()
    {
        var map = stackalloc byte[MaxButtons];
        var count = XGetPointerMapping(_display, map, MaxButtons);
        for (var i = 0; i < count && i < MaxButtons; i++)
            if (map[i] == PrimaryButton) return i + 1;
        return PrimaryButton;
    }

    public void Dispose()
    {
        if (_display != 0) XDisplay.Close(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
