/*
 * Looks up three SDL functions once, in the constructor, and calls them through delegates. SetText
 * writes the in-process copy first and then the system clipboard; GetText prefers the system text
 * and turns to that copy when SDL gives nothing.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using MofuruReversi.Desktop.Input;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Ports;

/// <summary>
/// The system clipboard through SDL2, the library MonoGame already loaded for the window. When
/// SDL cannot be reached the text stays in this process only.
/// </summary>
public sealed class SdlClipboard : IClipboard
{
    private readonly MemoryClipboard _fallback = new();
    private readonly ILogger _logger;
    private readonly SetTextFn? _set;
    private readonly GetTextFn? _get;
    private readonly FreeFn? _free;
    private bool _warned;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetTextFn(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetTextFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeFn(IntPtr p);

    public SdlClipboard(ILogger<SdlClipboard> logger)
    {
        _logger = logger;
        IntPtr s = SdlLibrary.Export("SDL_SetClipboardText"), g = SdlLibrary.Export("SDL_GetClipboardText"), f = SdlLibrary.Export("SDL_free");
        // All or none: without SDL_free, the text that SDL_GetClipboardText returns could not be
        // released.
        if (s != IntPtr.Zero && g != IntPtr.Zero && f != IntPtr.Zero)
        {
            _set = Marshal.GetDelegateForFunctionPointer<SetTextFn>(s);
            _get = Marshal.GetDelegateForFunctionPointer<GetTextFn>(g);
            _free = Marshal.GetDelegateForFunctionPointer<FreeFn>(f);
        }
    }

    public bool IsSystemClipboard => _set is not null;

    public string? GetText()
    {
        if (_get is null || _free is null) return _fallback.GetText();
        var p = _get();
        if (p == IntPtr.Zero) return _fallback.GetText();
        try
        {
            var text = Marshal.PtrToStringUTF8(p);
            // SDL can answer with an empty string instead of a null pointer when it has no text,
            // so both cases lead to the in-process copy.
            return string.IsNullOrEmpty(text) ? _fallback.GetText() : text;
        }
        finally
        {
            // SDL allocated this buffer, so SDL must free it, even if the decoding throws.
            _free(p);
        }
    }

    public void SetText(string text)
    {
        _fallback.SetText(text);
        if (_set is null) return;
        // This null-terminated UTF-8 buffer is allocated by .NET, hence FreeCoTaskMem below and
        // not SDL_free.
        var p = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            if (_set(p) != 0 && !_warned)
            {
                _warned = true;
                _logger.LogWarning("the system clipboard refused the text; it is kept inside the game");
            }
        }
        finally
        {
            Marshal.FreeCoTaskMem(p);
        }
    }
}
