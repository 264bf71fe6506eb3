using System.Runtime.InteropServices;
using FuseParty.Host.Devices;
using Raylib_cs;

namespace FuseParty.Devices;

/// <summary>The system clipboard through raylib; read only when the player pastes, on the window's thread.</summary>
internal sealed unsafe class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        // An empty clipboard gives a null pointer; read the bytes ourselves so that case is plain null.
        var text = Raylib.GetClipboardText();
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }
}
