using System.Runtime.InteropServices;

namespace Kestrune.Engine.Hosting;

/// <summary>
/// The few Xlib calls the plain X11 window needs, and the offsets of the fields it reads from Xlib's structures
/// (64-bit Linux layouts: longs and pointers of 8 bytes).
/// </summary>
internal static unsafe class X11Native
{
    private const string Lib = "libX11.so.6";

    public const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6,
        FocusIn = 9, FocusOut = 10, Expose = 12, DestroyNotify = 17, UnmapNotify = 18, MapNotify = 19,
        ConfigureNotify = 22, SelectionClear = 29, SelectionRequest = 30, SelectionNotify = 31, ClientMessage = 33, MappingNotify = 34;

    /// <summary>Predefined atoms, and the "none" atom and time of the selection calls.</summary>
    public const nint XaAtom = 4, XaString = 31, AtomNone = 0, CurrentTime = 0;

    public const long KeyPressMask = 1 << 0, KeyReleaseMask = 1 << 1, ButtonPressMask = 1 << 2, ButtonReleaseMask = 1 << 3,
        PointerMotionMask = 1 << 6, ExposureMask = 1 << 15, StructureNotifyMask = 1 << 17, FocusChangeMask = 1 << 21;

    /// <summary>Focus changes of these modes come from pointer and keyboard grabs (a menu), not from the player.</summary>
    public const int NotifyGrab = 1, NotifyUngrab = 2;

    public const int ZPixmap = 2, LSBFirst = 0, TrueColor = 4, PropModeReplace = 0, RevertToParent = 2;
    public const long PPosition = 1 << 2, PMinSize = 1 << 4;
    public const long XIMPreeditNothing = 0x0008, XIMStatusNothing = 0x0400;

    /// <summary>Size of the XEvent union.</summary>
    public const int EventSize = 192;

    // XEvent fields (all events: type at 0, window at 32).
    public const int EvType = 0, EvSendEvent = 16, EvWindow = 32;
    // XKeyEvent and XButtonEvent: x, y, state, keycode or button.
    public const int EvX = 64, EvY = 68, EvState = 80, EvKeycodeOrButton = 84;
    // XFocusChangeEvent: mode.
    public const int EvFocusMode = 40;
    // XExposeEvent: x, y, width, height.
    public const int EvExposeX = 40, EvExposeY = 44, EvExposeWidth = 48, EvExposeHeight = 52;
    // XConfigureEvent: width, height.
    public const int EvConfigureWidth = 56, EvConfigureHeight = 60;
    // XClientMessageEvent: message_type, format, data.l[0].
    public const int EvMessageType = 40, EvFormat = 48, EvData0 = 56;

    // XImage fields.
    public const int ImgData = 16, ImgByteOrder = 24, ImgBitmapBitOrder = 32, ImgBytesPerLine = 44, ImgBitsPerPixel = 48;
    // Visual fields.
    public const int VisClass = 16, VisRedMask = 24, VisGreenMask = 32, VisBlueMask = 40;
    // XErrorEvent fields.
    public const int ErrErrorCode = 32, ErrRequestCode = 33;
    // XSelectionRequestEvent: owner, requestor, selection, target, property, time; XSelectionEvent (the answer) puts
    // requestor, selection, target, property and time one field earlier.
    public const int SelReqRequestor = 40, SelReqSelection = 48, SelReqTarget = 56, SelReqProperty = 64, SelReqTime = 72;
    public const int SelRequestor = 32, SelSelection = 40, SelTarget = 48, SelProperty = 56, SelTime = 64;

    [DllImport(Lib)] public static extern nint XOpenDisplay(nint name);
    [DllImport(Lib)] public static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] public static extern int XDefaultScreen(nint display);
    [DllImport(Lib)] public static extern nint XRootWindow(nint display, int screen);
    [DllImport(Lib)] public static extern nint XDefaultVisual(nint display, int screen);
    [DllImport(Lib)] public static extern int XDefaultDepth(nint display, int screen);
    [DllImport(Lib)] public static extern int XDisplayWidth(nint display, int screen);
    [DllImport(Lib)] public static extern int XDisplayHeight(nint display, int screen);
    [DllImport(Lib)] public static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);
    [DllImport(Lib)] public static extern int XSetWindowBackgroundPixmap(nint display, nint window, nint pixmap);
    [DllImport(Lib)] public static extern int XSelectInput(nint display, nint window, nint mask);
    [DllImport(Lib)] public static extern int XStoreName(nint display, nint window, byte* name);
    [DllImport(Lib)] public static extern int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte* data, int elements);
    [DllImport(Lib)] public static extern nint XInternAtom(nint display, byte* name, int onlyIfExists);
    [DllImport(Lib)] public static extern int XSetWMProtocols(nint display, nint window, nint* protocols, int count);
    [DllImport(Lib)] public static extern void XSetWMNormalHints(nint display, nint window, byte* hints);
    [DllImport(Lib)] public static extern int XSetClassHint(nint display, nint window, nint* hint);
    [DllImport(Lib)] public static extern int XMapWindow(nint display, nint window);
    [DllImport(Lib)] public static extern int XSetSelectionOwner(nint display, nint selection, nint owner, nint time);
    [DllImport(Lib)] public static extern nint XGetSelectionOwner(nint display, nint selection);
    [DllImport(Lib)] public static extern int XSendEvent(nint display, nint window, int propagate, nint mask, byte* ev);
    [DllImport(Lib)] public static extern int XDestroyWindow(nint display, nint window);
    [DllImport(Lib)] public static extern int XSetInputFocus(nint display, nint window, int revertTo, nint time);
    [DllImport(Lib)] public static extern int XGetInputFocus(nint display, nint* focus, int* revertTo);
    [DllImport(Lib)] public static extern nint XCreateGC(nint display, nint drawable, nuint mask, nint values);
    [DllImport(Lib)] public static extern int XFreeGC(nint display, nint gc);
    [DllImport(Lib)] public static extern int XPending(nint display);
    [DllImport(Lib)] public static extern int XConnectionNumber(nint display);

    // The C library's waiting on descriptors (the X connection, an eventfd a posting thread writes to).
    public const short PollIn = 1;
    public const int EfdNonBlock = 0x800, EfdCloexec = 0x80000;

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libc", EntryPoint = "poll")] public static extern int Poll(PollFd* fds, nuint count, int timeoutMs);
    [DllImport("libc", EntryPoint = "eventfd")] public static extern int EventFd(uint initial, int flags);
    [DllImport("libc", EntryPoint = "read")] public static extern nint Read(int fd, void* buffer, nuint count);
    [DllImport("libc", EntryPoint = "write")] public static extern nint Write(int fd, void* buffer, nuint count);
    [DllImport("libc", EntryPoint = "close")] public static extern int Close(int fd);
    [DllImport(Lib)] public static extern int XNextEvent(nint display, byte* ev);
    [DllImport(Lib)] public static extern int XFilterEvent(byte* ev, nint window);
    [DllImport(Lib)] public static extern int XFlush(nint display);
    [DllImport(Lib)] public static extern int XSync(nint display, int discard);
    [DllImport(Lib)] public static extern nint XCreateImage(nint display, nint visual, uint depth, int format, int offset, nint data, uint width, uint height, int bitmapPad, int bytesPerLine);
    [DllImport(Lib)] public static extern int XPutImage(nint display, nint drawable, nint gc, nint image, int srcX, int srcY, int destX, int destY, uint width, uint height);
    [DllImport(Lib)] public static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
    [DllImport(Lib)] public static extern int XDestroyImage(nint image);
    [DllImport(Lib)] public static extern int XFree(nint data);
    [DllImport(Lib)] public static extern nuint XLookupKeysym(byte* keyEvent, int index);
    [DllImport(Lib)] public static extern int XLookupString(byte* keyEvent, byte* buffer, int bytes, nuint* keysym, nint status);
    [DllImport(Lib)] public static extern int XRefreshKeyboardMapping(byte* ev);
    [DllImport(Lib)] public static extern int XkbSetDetectableAutoRepeat(nint display, int detectable, int* supported);
    [DllImport(Lib)] public static extern nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, byte*, int> handler);
    [DllImport(Lib)] public static extern nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
    [DllImport(Lib)] public static extern void XSetIOErrorExitHandler(nint display, delegate* unmanaged[Cdecl]<nint, nint, void> handler, nint data);
    [DllImport(Lib)] public static extern int XSupportsLocale();
    [DllImport(Lib)] public static extern nint XSetLocaleModifiers(byte* modifiers);
    [DllImport(Lib)] public static extern nint XOpenIM(nint display, nint db, nint resName, nint resClass);
    [DllImport(Lib)] public static extern int XCloseIM(nint im);
    [DllImport(Lib)] public static extern void XDestroyIC(nint ic);
    [DllImport(Lib)] public static extern void XSetICFocus(nint ic);
    [DllImport(Lib)] public static extern void XUnsetICFocus(nint ic);
    [DllImport(Lib)] public static extern int Xutf8LookupString(nint ic, byte* keyEvent, byte* buffer, int bytes, nuint* keysym, int* status);

    // The shared-memory extension (libXext): the frame buffer lies in a segment the X server reads itself, so a frame's
    // changed rows are not copied into requests and through the connection.
    private const string Ext = "libXext.so.6";

    /// <summary>XShmSegmentInfo: the segment's X id, its system id, where it lies here, read-only for the server.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct ShmSegmentInfo
    {
        public nuint ShmSeg;
        public int ShmId;
        public nint ShmAddr;
        public int ReadOnly;
    }

    /// <summary>The event the server sends once it has read an image put from shared memory (its number past the
    /// extension's first event).</summary>
    public const int ShmCompletion = 0;

    [DllImport(Ext)] public static extern int XShmQueryExtension(nint display);
    [DllImport(Ext)] public static extern int XShmGetEventBase(nint display);
    [DllImport(Ext)] public static extern nint XShmCreateImage(nint display, nint visual, uint depth, int format, nint data, ShmSegmentInfo* info, uint width, uint height);
    [DllImport(Ext)] public static extern int XShmAttach(nint display, ShmSegmentInfo* info);
    [DllImport(Ext)] public static extern int XShmDetach(nint display, ShmSegmentInfo* info);
    [DllImport(Ext)] public static extern int XShmPutImage(nint display, nint drawable, nint gc, nint image, int srcX, int srcY, int destX, int destY,
        uint width, uint height, int sendEvent);

    // System V shared memory: a private segment, made for this process and the server alone.
    public const int IpcPrivate = 0, IpcCreat = 0x200, IpcRmid = 0;
    [DllImport("libc", EntryPoint = "shmget")] public static extern int ShmGet(int key, nuint size, int flags);
    [DllImport("libc", EntryPoint = "shmat")] public static extern nint ShmAt(int id, nint address, int flags);
    [DllImport("libc", EntryPoint = "shmdt")] public static extern int ShmDt(nint address);
    [DllImport("libc", EntryPoint = "shmctl")] public static extern int ShmCtl(int id, int command, nint buffer);

    /// <summary>XCreateIC is variadic; its name-value list (ended by a null) is passed as plain arguments, which the
    /// 64-bit System V convention lays out as the variadic call does.</summary>
    [DllImport(Lib, EntryPoint = "XCreateIC")]
    public static extern nint XCreateIC3(nint im, byte* name1, nint value1, byte* name2, nint value2, byte* name3, nint value3, nint end);

    [DllImport("libc", EntryPoint = "setlocale")]
    public static extern nint setlocale(int category, byte* locale);

    public const int LC_CTYPE = 0;

    public static int Int(byte* p, int offset) => *(int*)(p + offset);

    public static uint UInt(byte* p, int offset) => *(uint*)(p + offset);

    public static nint Long(byte* p, int offset) => *(nint*)(p + offset);
}
