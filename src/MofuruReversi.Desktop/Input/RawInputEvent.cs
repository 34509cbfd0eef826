namespace MofuruReversi.Desktop.Input;

internal enum RawInputKind : byte { Motion, ButtonDown, ButtonUp, WindowLeave, KeyDown, Wheel }

/// <summary>One mouse or keyboard event as SDL reported it (window pixels; SDL key code and modifiers; for the wheel, the notches in Key).</summary>
internal readonly record struct RawInputEvent(RawInputKind Kind, int X, int Y, int Key = 0, int Modifiers = 0, bool Repeat = false);
