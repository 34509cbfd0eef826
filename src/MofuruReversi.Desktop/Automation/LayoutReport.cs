using System.Text.Json;
using MofuruReversi.Platform;
using PCamera = MofuruReversi.Platform.Camera;

namespace MofuruReversi.Desktop.Automation;

/// <summary>
/// What the window shows and where, for tests that play with real mouse events: the window-pixel
/// centre of every pickable 3-D object (board squares, with the material they show and, on a legal
/// square, <c>legal: true</c>) and of every active button and text field, worked out with the camera's
/// own projection and the letterbox (a button or field is "interactable" only when a click at that point
/// would press it now: enabled, and nothing above it takes the pointer there); the pictures and texts on
/// screen; the number of disks.
/// </summary>
internal static class LayoutReport
{
    public static void Write(string path, GameHost host, Letterbox box)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var stream = File.Create(tmp))
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("windowWidth", box.WindowWidth);
            w.WriteNumber("windowHeight", box.WindowHeight);
            w.WriteNumber("scale", box.Scale);
            w.WriteNumber("canvasX", box.OffsetX);
            w.WriteNumber("canvasY", box.OffsetY);

            var cameras = new List<PCamera>();
            host.SceneManager.CollectActive(cameras);
            var colliders = new List<BoxCollider>();
            host.SceneManager.CollectActive(colliders);
            w.WriteStartArray("pickables");
            foreach (var col in colliders)
            {
                var world = System.Numerics.Vector3.Transform(col.Center, col.Transform.LocalToWorld);
                foreach (var cam in cameras)
                {
                    if (cam.WorldToCanvas(world) is not { } canvas || !cam.Viewport.Contains(canvas)) continue;
                    var p = box.ToWindow(canvas);
                    w.WriteStartObject();
                    w.WriteString("path", col.GameObject.Path);
                    w.WriteString("name", col.GameObject.Name);
                    w.WriteNumber("x", MathF.Round(p.X, 1));
                    w.WriteNumber("y", MathF.Round(p.Y, 1));
                    w.WriteString("material", col.GameObject.GetComponent<MeshRenderer>()?.Material?.Name);
                    // Legality apart from the look: a legal square under the pointer shows the pointer.
                    if (col.GameObject.GetComponent<Match.Square>() is { Legal: true }) w.WriteBoolean("legal", true);
                    w.WriteEndObject();
                    break;
                }
            }
            w.WriteEndArray();

            var buttons = new List<Button>();
            host.SceneManager.CollectActive(buttons);
            w.WriteStartArray("buttons");
            foreach (var b in buttons)
            {
                if (b.GameObject.RectTransform is not { } rt) continue;
                var p = box.ToWindow(rt.WorldRect.Center);
                w.WriteStartObject();
                w.WriteString("path", b.GameObject.Path);
                w.WriteString("name", b.GameObject.Name);
                // Pressable means a click at its centre presses it now, not merely that it is enabled.
                w.WriteBoolean("interactable", b.Interactable && host.Input.Reaches(b, rt.WorldRect.Center));
                w.WriteNumber("x", MathF.Round(p.X, 1));
                w.WriteNumber("y", MathF.Round(p.Y, 1));
                w.WriteEndObject();
            }
            w.WriteEndArray();

            var fields = new List<InputField>();
            host.SceneManager.CollectActive(fields);
            w.WriteStartArray("fields");
            foreach (var f in fields)
            {
                if (f.GameObject.RectTransform is not { } rt) continue;
                var p = box.ToWindow(rt.WorldRect.Center);
                w.WriteStartObject();
                w.WriteString("path", f.GameObject.Path);
                w.WriteString("name", f.GameObject.Name);
                w.WriteString("text", f.Text);
                w.WriteBoolean("focused", f.IsFocused);
                w.WriteBoolean("interactable", f.Interactable && host.Input.Reaches(f, rt.WorldRect.Center));
                w.WriteNumber("x", MathF.Round(p.X, 1));
                w.WriteNumber("y", MathF.Round(p.Y, 1));
                w.WriteEndObject();
            }
            w.WriteEndArray();

            var images = new List<Image>();
            host.SceneManager.CollectActive(images);
            w.WriteStartArray("pictures");
            foreach (var img in images)
                if (img.Texture is { } texture) Entry(w, img.GameObject.Path, texture.Name);
                else if (img.Sprite is { } sprite) Entry(w, img.GameObject.Path, sprite);
            w.WriteEndArray();

            var texts = new List<Text>();
            host.SceneManager.CollectActive(texts);
            w.WriteStartArray("texts");
            foreach (var t in texts) Entry(w, t.GameObject.Path, t.Value);
            w.WriteEndArray();

            // The disk views on the board (not every round mesh: the last-move mark is one too).
            var disks = new List<Match.Disk>();
            host.SceneManager.CollectActive(disks);
            w.WriteNumber("disks", disks.Count);
            w.WriteEndObject();
        }
        File.Move(tmp, path, overwrite: true);
    }

    private static void Entry(Utf8JsonWriter w, string path, string value)
    {
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteString("value", value);
        w.WriteEndObject();
    }
}
