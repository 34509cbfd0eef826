using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Demo;

/// <summary>Focuses the demo's text field once, so its caret shows.</summary>
internal sealed class DemoFocus : Component
{
    public InputField? Field { get; set; }

    protected internal override void Start() => Field?.Focus();
}
