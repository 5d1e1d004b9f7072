using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using SkiaSharp;
using static Kestrune.Engine.Hosting.X11Native;

namespace Kestrune.Engine.Hosting;

/// <summary>A desktop window that cannot be opened here (no display, no libX11, a display it cannot show frames on).</summary>
public sealed class WindowUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The desktop window without GL: a plain X11 window opened through libX11, into which the frame buffer's changed
/// area is put as an image (the game draws every frame with SkiaSharp on the CPU, so a GL context would only copy
/// it). Mouse, wheel, keys and typed text (through the system's input method) come from the window's events; an
/// expose is served from the last frame; closing the window quits. Raylib's audio device does not need its window and
/// plays as before.
/// </summary>
public sealed unsafe class X11WindowHost : DesktopWindowHost
{
    private nint _display;
    private nint _window;
    private nint _gc;
    private nint _visual;
    private int _depth;
    private nint _image;
    private nint _imagePixels;
    private int _imageWidth, _imageHeight;
    private nint _wmProtocols, _wmDeleteWindow;
    private nint _im, _ic;
    private readonly byte* _event;
    private int _windowWidth, _windowHeight;
    private bool _closeRequested;
    private bool _focused = true;
    private bool _iconified;
    private bool _mappedOnce;
    private SKRectI _exposed = SKRectI.Empty;
    // The process's X error handler before this window's: put back when the window goes (a GL window may follow).
    private nint _previousErrorHandler;
    private readonly QueuedPointerInput _pointer = new();
    private readonly Dictionary<uint, Key> _keysDown = [];
    private readonly HashSet<MouseButton> _buttonsDown = [];
    private readonly List<InputEvent> _keys = [];
    private readonly StringBuilder _typed = new();
    // What this window offers on the CLIPBOARD selection while it owns it (UTF-8), and the atoms of the exchange.
    private byte[]? _clipboardText;
    private nint _clipboardAtom, _utf8Atom, _targetsAtom;

    private static int s_errors;
    private static int s_displayLost;

    // The frame buffer in a shared memory segment the server reads the changed areas from (null: they go through the
    // connection, each row copied into a request and through the socket).
    private ShmSegmentInfo* _shm;
    private nint _shmImage;
    private bool _shareWanted;
    private int _shmCompletion = -1;
    // An image was put from the segment and the server has not said it read it: the buffer is not drawn into meanwhile.
    private bool _putPending;

    /// <summary>Whether the window puts its frames from shared memory where the display offers it (off: through the
    /// connection, as before; KESTRUNE_X11_SHM=0). A display on another machine cannot, and is served as before.</summary>
    internal static bool UseSharedMemory { get; set; } = Environment.GetEnvironmentVariable("KESTRUNE_X11_SHM") != "0";

    /// <summary>Whether this window puts its frames from shared memory (for tests).</summary>
    internal bool PutsFromSharedMemory => _shmImage != 0;

    /// <summary>Whether the display offers shared memory (for tests).</summary>
    internal bool SharedMemoryOffered => _shmCompletion >= 0;

    /// <summary>
    /// Opens the window at <paramref name="width"/> x <paramref name="height"/> (with <paramref name="fitToMonitor"/>,
    /// shrunk to fit the screen), hidden, runs <paramref name="whileOpening"/> (the program's start) and then shows it.
    /// Throws <see cref="WindowUnavailableException"/> before anything of the start ran when the window cannot be
    /// opened here; an exception of the start closes the unseen window and comes out as it is.
    /// </summary>
    public X11WindowHost(int width, int height, bool fitToMonitor, Action<DesktopWindowHost> whileOpening, string title = DefaultTitle)
        : base(new StopwatchClock(), width, height)
    {
        ArgumentNullException.ThrowIfNull(whileOpening);
        _event = (byte*)NativeMemory.AllocZeroed(EventSize);
        try
        {
            OpenWindow(width, height, fitToMonitor, title);
            ShareFrameBuffer();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or WindowUnavailableException)
        {
            Dispose();
            throw e as WindowUnavailableException ?? new WindowUnavailableException("libX11 could not be loaded: " + e.Message, e);
        }
        IsOpenWithoutRaylib = true;
        try
        {
            whileOpening(this);
        }
        catch
        {
            Dispose();
            throw;
        }
        ResizeToWindow();
        Pointer = _pointer;
        XMapWindow(_display, _window);
        XFlush(_display);
        _wake = EventFd(0, EfdNonBlock | EfdCloexec);
        if (_wake >= 0)
            Loop.Context.Posted = WakeForPost;
    }

    // Written when work is posted while the loop waits (a network answer, a continuation from another thread).
    private int _wake = -1;
    private volatile bool _waiting;

    private void WakeForPost()
    {
        if (!_waiting || _wake < 0)
            return;
        ulong one = 1;
        Write(_wake, &one, sizeof(ulong));
    }

    protected override bool WaitForEvents(double seconds)
    {
        if (_display == 0 || s_displayLost != 0 || _wake < 0)
            return false;
        XFlush(_display);
        _waiting = true;
        try
        {
            // After the flag is up a post writes the eventfd; one queued before it is seen here.
            Interlocked.MemoryBarrier();
            if (XPending(_display) > 0 || Loop.Context.PendingCount > 0 || seconds <= 0)
                return true;
            var fds = stackalloc PollFd[2];
            fds[0] = new PollFd { Fd = XConnectionNumber(_display), Events = PollIn };
            fds[1] = new PollFd { Fd = _wake, Events = PollIn };
            Poll(fds, 2, (int)Math.Ceiling(Math.Min(seconds, 1.0) * 1000));
            if (fds[1].Revents != 0)
            {
                ulong count;
                Read(_wake, &count, sizeof(ulong));
            }
            return true;
        }
        finally
        {
            _waiting = false;
        }
    }

    /// <summary>Moves the frame buffer into memory shared with the server, where the display offers it.</summary>
    private void ShareFrameBuffer()
    {
        if (!UseSharedMemory)
            return;
        try
        {
            if (XShmQueryExtension(_display) == 0)
                return;
            _shmCompletion = XShmGetEventBase(_display) + ShmCompletion;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return; // no libXext: frames go through the connection
        }
        _shareWanted = true;
        RemakeFrameBuffer();
        if (_shmImage == 0)
            _shareWanted = false;
    }

    protected override SKBitmap NewFrameBuffer(SKImageInfo info)
    {
        // The old buffer is gone: its segment goes too, once the server has read what was put from it.
        ReleaseSharedBuffer();
        if (_shareWanted && _display != 0 && s_displayLost == 0 && SharedBuffer(info) is { } shared)
            return shared;
        return base.NewFrameBuffer(info);
    }

    /// <summary>A frame buffer in a new segment the server has attached, or null where it cannot be made or attached
    /// (a display on another machine refuses the attach).</summary>
    private SKBitmap? SharedBuffer(SKImageInfo info)
    {
        var id = ShmGet(IpcPrivate, (nuint)info.BytesSize64, IpcCreat | 0x180);
        if (id < 0)
            return null;
        var address = ShmAt(id, 0, 0);
        if (address == -1)
        {
            ShmCtl(id, IpcRmid, 0);
            return null;
        }
        var segment = (ShmSegmentInfo*)NativeMemory.AllocZeroed((nuint)sizeof(ShmSegmentInfo));
        (segment->ShmId, segment->ShmAddr, segment->ReadOnly) = (id, address, 1);
        var image = XShmCreateImage(_display, _visual, (uint)_depth, ZPixmap, address, segment, (uint)info.Width, (uint)info.Height);
        var errors = s_errors;
        var attached = false;
        // The server puts the segment's words on the screen as they are: only its own layout of them will do.
        if (image != 0 && Int((byte*)image, ImgBitsPerPixel) == 32 && Int((byte*)image, ImgBytesPerLine) == info.RowBytes
            && Int((byte*)image, ImgByteOrder) == LSBFirst && XShmAttach(_display, segment) != 0)
        {
            XSync(_display, 0);
            attached = s_errors == errors;
        }
        // Marked for removal now: it goes once both sides let go of it, even if the process ends without tidying up.
        ShmCtl(id, IpcRmid, 0);
        var bitmap = new SKBitmap();
        if (attached && bitmap.InstallPixels(info, address, info.RowBytes))
        {
            _shm = segment;
            _shmImage = image;
            return bitmap;
        }
        bitmap.Dispose();
        if (attached)
        {
            XShmDetach(_display, segment);
            XSync(_display, 0);
        }
        if (image != 0)
        {
            *(nint*)((byte*)image + ImgData) = 0;
            XDestroyImage(image);
        }
        ShmDt(address);
        NativeMemory.Free(segment);
        _shareWanted = false;
        Log.Info("X11 window: the display does not read shared memory here; frames go through the connection");
        return null;
    }

    /// <summary>Lets the segment go once the server has read what was put from it.</summary>
    private void ReleaseSharedBuffer()
    {
        if (_shm == null)
            return;
        if (_display != 0 && s_displayLost == 0)
        {
            XShmDetach(_display, _shm);
            XSync(_display, 0);
        }
        *(nint*)((byte*)_shmImage + ImgData) = 0;
        XDestroyImage(_shmImage);
        ShmDt(_shm->ShmAddr);
        NativeMemory.Free(_shm);
        _shm = null;
        _shmImage = 0;
        _putPending = false;
    }

    /// <summary>Waits until the server has read the last frame put from shared memory (it normally has, a frame
    /// later): drawing into the buffer before would show parts of the next frame in this one.</summary>
    protected override void BeforeDrawing()
    {
        if (!_putPending)
            return;
        if (_display == 0 || s_displayLost != 0)
        {
            _putPending = false;
            return;
        }
        TakeSystemEvents();
        if (!_putPending)
            return;
        // The server handles requests in order: once this round trip is answered, the puts before it were read.
        XSync(_display, 0);
        _putPending = false;
    }

    private void OpenWindow(int width, int height, bool fitToMonitor, string title)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            throw new WindowUnavailableException("the plain X11 window is built for 64-bit Linux only");
        _display = XOpenDisplay(0);
        s_displayLost = 0;
        if (_display == 0)
            throw new WindowUnavailableException("no X display could be opened (is DISPLAY set?)");
        _previousErrorHandler = XSetErrorHandler(&OnError);
        KeepRunningWhenTheDisplayGoes();
        var screen = XDefaultScreen(_display);
        _visual = XDefaultVisual(_display, screen);
        _depth = XDefaultDepth(_display, screen);
        var colorType = PixelLayout(_visual, _depth)
            ?? throw new WindowUnavailableException($"the display's default visual (depth {_depth}) is no 24-bit true colour one");
        if (colorType != ColorType)
            UseColorType(colorType);
        if (!PutsWholeWords())
            throw new WindowUnavailableException("the display does not keep 24-bit pixels in 32-bit words");
        var (w, h) = (width, height);
        var (sw, sh) = (XDisplayWidth(_display, screen), XDisplayHeight(_display, screen));
        if (fitToMonitor)
            (w, h) = FitToMonitor(width, height, sw, sh);
        var (x, y) = (Math.Max(0, (sw - w) / 2), Math.Max(0, (sh - h) / 2));
        _window = XCreateSimpleWindow(_display, XRootWindow(_display, screen), x, y, (uint)w, (uint)h, 0, 0, 0);
        if (_window == 0)
            throw new WindowUnavailableException("the X server did not create the window");
        (_windowWidth, _windowHeight) = (w, h);
        // No background: a resize or expose keeps the old pixels until the frame is put, instead of a black flash.
        XSetWindowBackgroundPixmap(_display, _window, 0);
        XSelectInput(_display, _window, (nint)(KeyPressMask | KeyReleaseMask | ButtonPressMask | ButtonReleaseMask
            | PointerMotionMask | ExposureMask | StructureNotifyMask | FocusChangeMask));
        SetTitle(title);
        SetHints(x, y);
        _wmProtocols = Atom("WM_PROTOCOLS");
        _wmDeleteWindow = Atom("WM_DELETE_WINDOW");
        var protocols = _wmDeleteWindow;
        XSetWMProtocols(_display, _window, &protocols, 1);
        _gc = XCreateGC(_display, _window, 0, 0);
        // Held keys repeat as presses only (no release between), so a repeat is told from a new press.
        int supported;
        XkbSetDetectableAutoRepeat(_display, 1, &supported);
        OpenInputMethod();
    }

    /// <summary>The frame buffer's layout that a true-colour visual of <paramref name="depth"/> shows as it stands
    /// (32-bit pixels, little-endian), or null.</summary>
    private static SKColorType? PixelLayout(nint visual, int depth)
    {
        var v = (byte*)visual;
        if (visual == 0 || depth is not (24 or 32) || Int(v, VisClass) != TrueColor)
            return null;
        var (r, g, b) = ((ulong)Long(v, VisRedMask), (ulong)Long(v, VisGreenMask), (ulong)Long(v, VisBlueMask));
        return (r, g, b) switch
        {
            (0xFF0000, 0xFF00, 0xFF) => SKColorType.Bgra8888,
            (0xFF, 0xFF00, 0xFF0000) => SKColorType.Rgba8888,
            _ => null,
        };
    }

    /// <summary>Whether an image of the visual's depth has 32 bits a pixel on this display.</summary>
    private bool PutsWholeWords()
    {
        var probe = XCreateImage(_display, _visual, (uint)_depth, ZPixmap, 0, 0, 1, 1, 32, 0);
        if (probe == 0)
            return false;
        var bits = Int((byte*)probe, ImgBitsPerPixel);
        XDestroyImage(probe);
        return bits == 32;
    }

    private nint Atom(string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
            return XInternAtom(_display, p, 0);
    }

    private void SetTitle(string title)
    {
        var latin = Encoding.Latin1.GetBytes(title + "\0");
        fixed (byte* p = latin)
            XStoreName(_display, _window, p);
        // Window managers read the UTF-8 title from here.
        var utf8 = Encoding.UTF8.GetBytes(title);
        fixed (byte* p = utf8)
            XChangeProperty(_display, _window, Atom("_NET_WM_NAME"), Atom("UTF8_STRING"), 8, PropModeReplace, p, utf8.Length);
        var name = Encoding.ASCII.GetBytes("kestrune\0");
        var cls = Encoding.ASCII.GetBytes("Kestrune\0");
        fixed (byte* n = name)
        fixed (byte* c = cls)
        {
            var hint = stackalloc nint[2] { (nint)n, (nint)c };
            XSetClassHint(_display, _window, hint);
        }
    }

    private void SetHints(int x, int y)
    {
        // XSizeHints: flags, x, y, width, height, then the minimum size.
        var hints = stackalloc byte[80];
        new Span<byte>(hints, 80).Clear();
        *(nint*)hints = (nint)(PPosition | PMinSize);
        *(int*)(hints + 8) = x;
        *(int*)(hints + 12) = y;
        *(int*)(hints + 24) = MinWidth;
        *(int*)(hints + 28) = MinHeight;
        XSetWMNormalHints(_display, _window, hints);
    }

    /// <summary>The system's input method, for typed text in the player's layout (composed characters too); without
    /// one, typed text is read from the key symbols.</summary>
    private void OpenInputMethod()
    {
        var empty = stackalloc byte[1] { 0 };
        // The C library starts in the "C" locale, which no input method serves: take the user's, as GL windows do.
        var current = setlocale(LC_CTYPE, null);
        if (current == 0 || Marshal.PtrToStringUTF8(current) == "C")
            setlocale(LC_CTYPE, empty);
        if (XSupportsLocale() == 0)
        {
            Log.Info("X11 window: the locale has no input method support; typed text is read from the keys");
            return;
        }
        XSetLocaleModifiers(empty);
        _im = XOpenIM(_display, 0, 0, 0);
        if (_im == 0)
        {
            Log.Info("X11 window: no input method could be opened; typed text is read from the keys");
            return;
        }
        var style = Encoding.ASCII.GetBytes("inputStyle\0");
        var client = Encoding.ASCII.GetBytes("clientWindow\0");
        var focus = Encoding.ASCII.GetBytes("focusWindow\0");
        fixed (byte* s = style)
        fixed (byte* c = client)
        fixed (byte* f = focus)
            _ic = XCreateIC3(_im, s, (nint)(XIMPreeditNothing | XIMStatusNothing), c, _window, f, _window, 0);
        if (_ic == 0)
        {
            XCloseIM(_im);
            _im = 0;
            Log.Info("X11 window: the input method made no input context; typed text is read from the keys");
        }
    }

    protected override bool CloseRequested => _closeRequested || s_displayLost != 0;

    protected override bool KeepsShownFrame => true;

    /// <summary>The most this window hands over in one piece; a longer text would need the incremental exchange.</summary>
    public const int MostClipboardBytes = 64 * 1024;

    /// <summary>Takes the CLIPBOARD selection: the window hands the text to whoever pastes while it owns it (until
    /// another program copies, or the window closes, unless a clipboard manager took it over meanwhile).</summary>
    public override bool SetClipboardText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        if (_display == 0 || s_displayLost != 0 || bytes.Length > MostClipboardBytes)
            return false;
        (_clipboardAtom, _utf8Atom, _targetsAtom) = (Atom("CLIPBOARD"), Atom("UTF8_STRING"), Atom("TARGETS"));
        _clipboardText = bytes;
        XSetSelectionOwner(_display, _clipboardAtom, _window, CurrentTime);
        var owned = XGetSelectionOwner(_display, _clipboardAtom) == _window;
        XFlush(_display);
        if (!owned)
            _clipboardText = null;
        return owned;
    }

    /// <summary>Another program asks for the selection: the text as UTF-8 or Latin-1, or the list of those forms; any
    /// other form, or a selection this window does not hold, is refused (no property in the answer).</summary>
    private void AnswerSelectionRequest(byte* e)
    {
        var requestor = Long(e, SelReqRequestor);
        var selection = Long(e, SelReqSelection);
        var target = Long(e, SelReqTarget);
        var property = Long(e, SelReqProperty);
        // An old client names no property: the target's name stands for it.
        if (property == AtomNone)
            property = target;
        var answered = AtomNone;
        if (selection == _clipboardAtom && _clipboardText is { } text)
        {
            if (target == _targetsAtom)
            {
                var targets = stackalloc nint[3] { _targetsAtom, _utf8Atom, XaString };
                XChangeProperty(_display, requestor, property, XaAtom, 32, PropModeReplace, (byte*)targets, 3);
                answered = property;
            }
            else if (target == _utf8Atom || target == XaString)
            {
                var bytes = target == _utf8Atom ? text : Encoding.Latin1.GetBytes(Encoding.UTF8.GetString(text));
                fixed (byte* p = bytes)
                    XChangeProperty(_display, requestor, property, target, 8, PropModeReplace, p, bytes.Length);
                answered = property;
            }
        }
        var reply = stackalloc byte[EventSize];
        new Span<byte>(reply, EventSize).Clear();
        *(int*)(reply + EvType) = SelectionNotify;
        *(int*)(reply + EvSendEvent) = 1;
        *(nint*)(reply + SelRequestor) = requestor;
        *(nint*)(reply + SelSelection) = selection;
        *(nint*)(reply + SelTarget) = target;
        *(nint*)(reply + SelProperty) = answered;
        *(nint*)(reply + SelTime) = Long(e, SelReqTime);
        XSendEvent(_display, requestor, 0, 0, reply);
        XFlush(_display);
    }

    protected override bool IsFocusedNow => _focused && !_iconified;

    protected override void TakeSystemEvents()
    {
        while (_display != 0 && s_displayLost == 0 && XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            // A frame's put read (one an event): past the input method, which takes only key events.
            if (Int(_event, EvType) == _shmCompletion)
            {
                _putPending = false;
                continue;
            }
            // The input method takes the key events it composes with.
            if (XFilterEvent(_event, 0) != 0)
                continue;
            Handle(_event);
        }
    }

    private void Handle(byte* e)
    {
        switch (Int(e, EvType))
        {
            case KeyPress:
                OnKey(e, down: true);
                break;
            case KeyRelease:
                OnKey(e, down: false);
                break;
            case ButtonPress or ButtonRelease:
            {
                var position = new Vector2(Int(e, EvX), Int(e, EvY));
                var (button, wheel) = X11Input.MapButton(UInt(e, EvKeycodeOrButton));
                var down = Int(e, EvType) == ButtonPress;
                _pointer.Position = position;
                // A release of a button already let go (when the window lost the keyboard) is not queued again.
                if (button is { } b && (down ? _buttonsDown.Add(b) : _buttonsDown.Remove(b)))
                    _pointer.Queue(new PointerButtonEvent(b, down, position));
                else if (down)
                    _pointer.Wheel(wheel);
                break;
            }
            case MotionNotify:
                _pointer.Position = new Vector2(Int(e, EvX), Int(e, EvY));
                break;
            case FocusIn or FocusOut:
                if (Int(e, EvFocusMode) is NotifyGrab or NotifyUngrab)
                    break;
                _focused = Int(e, EvType) == FocusIn;
                if (!_focused)
                    ReleaseAll();
                if (_ic != 0)
                {
                    if (_focused)
                        XSetICFocus(_ic);
                    else
                        XUnsetICFocus(_ic);
                }
                break;
            case Expose:
                _exposed = Union(_exposed, SKRectI.Create(Int(e, EvExposeX), Int(e, EvExposeY), Int(e, EvExposeWidth), Int(e, EvExposeHeight)));
                break;
            case ConfigureNotify:
                (_windowWidth, _windowHeight) = (Math.Max(1, Int(e, EvConfigureWidth)), Math.Max(1, Int(e, EvConfigureHeight)));
                break;
            case MapNotify:
                _iconified = false;
                if (!_mappedOnce)
                {
                    _mappedOnce = true;
                    TakeFocusWithoutWindowManager();
                }
                break;
            case UnmapNotify:
                _iconified = true;
                break;
            case ClientMessage:
                if (Long(e, EvMessageType) == _wmProtocols && Int(e, EvFormat) == 32 && Long(e, EvData0) == _wmDeleteWindow)
                    _closeRequested = true;
                break;
            case DestroyNotify:
                _closeRequested = true;
                break;
            case SelectionRequest:
                AnswerSelectionRequest(e);
                break;
            case SelectionClear:
                // Another program copied: what this window offered is no longer the clipboard's.
                if (Long(e, SelSelection) == _clipboardAtom)
                    _clipboardText = null;
                break;
            case MappingNotify:
                XRefreshKeyboardMapping(e);
                break;
        }
    }

    /// <summary>Without a window manager nobody gives the new window the keyboard (it follows the pointer): take it.</summary>
    private void TakeFocusWithoutWindowManager()
    {
        nint focus;
        int revert;
        XGetInputFocus(_display, &focus, &revert);
        // 0: no focus, 1: the window under the pointer.
        if (focus is 0 or 1)
            XSetInputFocus(_display, _window, RevertToParent, 0);
    }

    private void OnKey(byte* e, bool down)
    {
        var keycode = UInt(e, EvKeycodeOrButton);
        if (down)
        {
            // A held key's repeats are no new presses (the GL window does not report them either), but they type.
            if (!_keysDown.ContainsKey(keycode))
            {
                var key = X11Input.MapKeySym(XLookupKeysym(e, 0));
                _keysDown[keycode] = key;
                if (key != Key.None)
                    _keys.Add(InputEvent.KeyPressed(key));
            }
            Type(e);
        }
        else if (_keysDown.Remove(keycode, out var key) && key != Key.None)
        {
            _keys.Add(InputEvent.KeyReleased(key));
        }
    }

    /// <summary>Keys and buttons held when the window loses the keyboard are let go: their releases go elsewhere.</summary>
    private void ReleaseAll()
    {
        foreach (var key in _keysDown.Values)
        {
            if (key != Key.None)
                _keys.Add(InputEvent.KeyReleased(key));
        }
        _keysDown.Clear();
        foreach (var button in _buttonsDown)
            _pointer.Queue(new PointerButtonEvent(button, false, _pointer.Position));
        _buttonsDown.Clear();
    }

    /// <summary>Text typed by a key press; none while Control or Alt is held (those are shortcuts).</summary>
    private void Type(byte* e)
    {
        const uint controlOrAlt = 4 | 8;
        if ((UInt(e, EvState) & controlOrAlt) != 0)
            return;
        var buffer = stackalloc byte[64];
        nuint keysym;
        string? text;
        if (_ic != 0)
        {
            int status;
            var length = Xutf8LookupString(_ic, e, buffer, 64, &keysym, &status);
            // XLookupChars (2) or XLookupBoth (4); a longer composition than the buffer is dropped.
            text = status is 2 or 4 && length > 0 ? Encoding.UTF8.GetString(buffer, length) : null;
        }
        else
        {
            XLookupString(e, buffer, 64, &keysym, 0);
            text = X11Input.TextOfKeySym(keysym);
        }
        if (text is not null && X11Input.CleanTyped(text) is { } clean)
            _typed.Append(clean);
    }

    protected override void ResizeToWindow()
    {
        if (_windowWidth > 0 && (_windowWidth != Width || _windowHeight != Height))
            Resize(_windowWidth, _windowHeight);
    }

    // An expose is served from the last frame, which the buffer still holds.
    protected override bool TakeExposed() => false;

    protected override void ReadInput()
    {
        // The pointer is reported in the window's pixels, which are the buffer's.
        ReadPointer(Width, Height);
        foreach (var e in _keys)
            Enqueue(e);
        _keys.Clear();
        if (_typed.Length > 0)
        {
            Enqueue(InputEvent.Typed(_typed.ToString()));
            _typed.Clear();
        }
    }

    protected override void Present(SKRectI damage, string? screenshotPath)
    {
        if (_display == 0 || s_displayLost != 0)
            return;
        // Apart areas drawn again are put each on its own, not as the box around them all, and each pixel once (the
        // changed graphics' areas overlap).
        if (LastAreas.Count > 0)
        {
            var rects = LastRegionRects;
            for (var i = 0; i < rects.Count; i++)
                Put(rects[i]);
        }
        else
        {
            Put(damage);
        }
        Put(_exposed);
        _exposed = SKRectI.Empty;
        EndPuts();
        if (screenshotPath is not null)
            CaptureWindow(screenshotPath);
        XFlush(_display);
    }

    protected override void NothingPresented()
    {
        if (_display == 0 || s_displayLost != 0 || _exposed.IsEmpty)
            return;
        Put(_exposed);
        _exposed = SKRectI.Empty;
        EndPuts();
        XFlush(_display);
    }

    /// <summary>The part of <paramref name="area"/> that lies in a frame of <paramref name="width"/> x <paramref name="height"/>.</summary>
    internal static SKRectI Clip(SKRectI area, int width, int height) =>
        area.IsEmpty ? SKRectI.Empty : SKRectI.Intersect(area, new SKRectI(0, 0, width, height));

    /// <summary>Puts the frame buffer's <paramref name="area"/> into the window: from shared memory, the server reads it
    /// itself (the last put of a frame asks it to say when it has, see <see cref="EndPuts"/>); else Xlib copies it
    /// into its request at once.</summary>
    private void Put(SKRectI area)
    {
        var r = Clip(area, Width, Height);
        if (r.IsEmpty)
            return;
        if (_shmImage != 0)
        {
            // One put is held back, to be the one that asks for the server's word.
            if (!_heldPut.IsEmpty)
                XShmPutImage(_display, _window, _gc, _shmImage, _heldPut.Left, _heldPut.Top, _heldPut.Left, _heldPut.Top, (uint)_heldPut.Width, (uint)_heldPut.Height, 0);
            _heldPut = r;
            return;
        }
        var image = Image();
        if (image != 0)
            XPutImage(_display, _window, _gc, image, r.Left, r.Top, r.Left, r.Top, (uint)r.Width, (uint)r.Height);
    }

    private SKRectI _heldPut;

    /// <summary>Puts the frame's last area from shared memory, asking the server to say when it has read it (it reads
    /// requests in order: then it has read them all).</summary>
    private void EndPuts()
    {
        if (_heldPut.IsEmpty)
            return;
        var r = _heldPut;
        _heldPut = SKRectI.Empty;
        if (_shmImage == 0)
            return;
        XShmPutImage(_display, _window, _gc, _shmImage, r.Left, r.Top, r.Left, r.Top, (uint)r.Width, (uint)r.Height, 1);
        _putPending = true;
    }

    /// <summary>The X image that describes the frame buffer where it lies now (made again when the buffer changes).</summary>
    private nint Image()
    {
        var pixels = Buffer.GetPixels();
        if (_image != 0 && pixels == _imagePixels && Width == _imageWidth && Height == _imageHeight)
            return _image;
        DropImage();
        _image = XCreateImage(_display, _visual, (uint)_depth, ZPixmap, 0, pixels, (uint)Width, (uint)Height, 32, Buffer.RowBytes);
        if (_image == 0)
            return 0;
        // The buffer's words are little-endian whatever the server's order; Xlib swaps them if it must.
        *(int*)((byte*)_image + ImgByteOrder) = LSBFirst;
        *(int*)((byte*)_image + ImgBitmapBitOrder) = LSBFirst;
        (_imagePixels, _imageWidth, _imageHeight) = (pixels, Width, Height);
        return _image;
    }

    private void DropImage()
    {
        if (_image == 0)
            return;
        // The pixels are the frame buffer's: the image must not free them.
        *(nint*)((byte*)_image + ImgData) = 0;
        XDestroyImage(_image);
        _image = 0;
    }

    /// <summary>Reads back what the window shows and writes it as a PNG (the frame buffer when the window cannot be read).</summary>
    private void CaptureWindow(string path)
    {
        XSync(_display, 0);
        var errors = s_errors;
        var shown = XGetImage(_display, _window, 0, 0, (uint)Width, (uint)Height, nuint.MaxValue, ZPixmap);
        XSync(_display, 0);
        if (shown == 0 || s_errors != errors || Int((byte*)shown, ImgBitsPerPixel) != 32)
        {
            if (shown != 0)
                XDestroyImage(shown);
            Log.Info("X11 window: the window could not be read back; the screenshot is the frame buffer");
            WritePng(path, Buffer.GetPixels(), Width, Height, Buffer.RowBytes, ColorType);
            return;
        }
        try
        {
            var s = (byte*)shown;
            WritePng(path, Long(s, ImgData), Width, Height, Int(s, ImgBytesPerLine), ColorType);
        }
        finally
        {
            XDestroyImage(shown);
        }
    }

    /// <summary>
    /// A lost connection to the display (the X server ended, the session logged out) ends the run as closing the window
    /// does, so the preferences are saved and the server stopped: Xlib's own handling ends the process on the spot. Where
    /// libX11 is older than its exit handler, that stays so.
    /// </summary>
    private void KeepRunningWhenTheDisplayGoes()
    {
        try
        {
            XSetIOErrorExitHandler(_display, &OnDisplayLost, 0);
            XSetIOErrorHandler(&OnIOError);
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(nint display) => 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDisplayLost(nint display, nint data)
    {
        if (Interlocked.Exchange(ref s_displayLost, 1) != 0)
            return;
        try
        {
            Log.Warning("X11 window: the connection to the display was lost; closing");
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    private static SKRectI Union(SKRectI a, SKRectI b) => a.IsEmpty ? b : b.IsEmpty ? a : SKRectI.Union(a, b);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, byte* error)
    {
        // Xlib's own handler ends the process; an error here costs a frame's picture at most.
        try
        {
            if (Interlocked.Increment(ref s_errors) <= 5)
                Log.Warning($"X11 window: the X server refused a request (error {error[ErrErrorCode]}, request {error[ErrRequestCode]})");
        }
        catch
        {
            // Nothing may unwind into native code.
        }
        return 0;
    }

    public override void Dispose()
    {
        if (IsDisposed)
            return;
        DropImage();
        // Nothing draws into the buffer after this; the bitmap that describes it goes with the base.
        ReleaseSharedBuffer();
        _shareWanted = false;
        // A lost display takes no more calls (each would report the loss again); its resources went with it.
        if (_display != 0 && s_displayLost == 0)
        {
            if (_ic != 0)
                XDestroyIC(_ic);
            if (_im != 0)
                XCloseIM(_im);
            if (_gc != 0)
                XFreeGC(_display, _gc);
            if (_window != 0)
                XDestroyWindow(_display, _window);
            XCloseDisplay(_display);
        }
        (_ic, _im, _gc, _window, _display) = (0, 0, 0, 0, 0);
        if (_wake >= 0)
        {
            if (Loop.Context.Posted == WakeForPost)
                Loop.Context.Posted = null;
            Close(_wake);
            _wake = -1;
        }
        if (_previousErrorHandler != 0)
            XSetErrorHandler((delegate* unmanaged[Cdecl]<nint, byte*, int>)_previousErrorHandler);
        _previousErrorHandler = 0;
        if (_event != null)
            NativeMemory.Free(_event);
        IsOpenWithoutRaylib = false;
        base.Dispose();
    }
}
