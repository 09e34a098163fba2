/*
 * Turns lines of text into input events for a headless host and steps virtual frames so that they
 * take effect. Run hands each line to Execute, which picks the command; the command methods check
 * arguments and target before they queue any input. They report problems as ScriptFailure, which
 * Execute turns into a ScriptException with the line number, while other exceptions pass through
 * unchanged. Lines build on each other through the host's scene: type, for instance, needs a field
 * that an earlier line gave the focus.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kivora.Engine.Input;
using Kivora.Engine.UI;

namespace Kivora.Engine.Hosting;

/// <summary>
/// Runs automation scripts against a headless host, one command a line:
/// tap PATH, scroll PATH DY, drag PATH DX DY, drop FILE, type TEXT, key Enter|Escape|Backspace|Tab,
/// wait SECONDS, idle, shot NAME, dump NAME.
/// Empty lines and lines starting with '#' are skipped. A failing command throws
/// <see cref="ScriptException"/> ("line N: reason").
/// </summary>
public sealed partial class ScriptDriver(HeadlessHost host, string outDir)
{
    /// <summary>
    /// Virtual time: RunUntilIdle does not charge waiting for HTTP transfers against it, but limits
    /// that wait in real time.
    /// </summary>
    public const float IdleLimitSeconds = 30;

    public string OutDir { get; } = outDir;

    /// <summary>Folder that relative paths of <c>drop</c> start from (the script's folder for a script file).</summary>
    public string BaseDir { get; set; } = Directory.GetCurrentDirectory();

    /// <summary>
    /// BaseDir is set before the script runs, so its drop lines resolve against the script's
    /// folder, and it keeps that value afterwards.
    /// </summary>
    public void RunFile(string path)
    {
        BaseDir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? BaseDir;
        Run(File.ReadAllText(path));
    }

    /// <summary>
    /// Numbers lines from 1 and stops at the first failure, since the exception leaves the loop.
    /// The empty piece after a final line break is skipped by Execute.
    /// </summary>
    public void Run(string script)
    {
        var lines = script.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++) Execute(lines[i], i + 1);
    }

    public void Execute(string line, int lineNumber)
    {
        // Matters for type, which takes its text from this untrimmed line and would otherwise type
        // the carriage return.
        line = line.TrimEnd('\r');
        var trimmed = line.Trim();
        if (trimmed.Length == 0 || trimmed.StartsWith('#')) return;
        // Only the first space separates: "tap Canvas/My Button" gives "tap" and "Canvas/My
        // Button". Command names are case-sensitive.
        int sp = trimmed.IndexOf(' ');
        var cmd = sp < 0 ? trimmed : trimmed[..sp];
        var arg = sp < 0 ? "" : trimmed[(sp + 1)..];
        try
        {
            switch (cmd)
            {
                case "tap": Tap(Need(arg, "a path")); break;
                case "scroll": Scroll(Need(arg, "a path and a number of notches")); break;
                case "drag": Drag(Need(arg, "a path, DX and DY")); break;
                case "drop": Drop(Need(arg, "a file")); break;
                // Cut from the raw line so that trailing spaces are typed too, while spaces before
                // the text are dropped: "type  ab " types "ab ". Nothing but blanks can precede
                // the command, so the first "type" found is the command itself.
                case "type": TypeText(line[(line.IndexOf("type", StringComparison.Ordinal) + 4)..].TrimStart(' ')); break;
                case "key": Key(Need(arg, "a key name")); break;
                case "wait": Wait(Need(arg, "seconds")); break;
                case "idle": if (arg.Length > 0) throw new ScriptFailure("idle takes no argument"); Idle(); break;
                case "shot": Shot(SafeName(arg)); break;
                case "dump": DumpTo(SafeName(arg)); break;
                default: throw new ScriptFailure($"unknown command \"{cmd}\"");
            }
        }
        catch (ScriptFailure f) { throw new ScriptException($"line {lineNumber}: {f.Message}"); }
    }

    /// <summary>
    /// Carries only the reason, because the command methods don't know their line number; Execute
    /// adds it.
    /// </summary>
    sealed class ScriptFailure(string message) : Exception(message);

    static string Need(string arg, string what) => arg.Length > 0 ? arg : throw new ScriptFailure($"missing {what}");

    /// <summary>
    /// Finds an object that exists and is active; whether it can be seen is left to the callers.
    /// </summary>
    GameObject Target(string path)
    {
        var go = host.Scene.FindByPath(path) ?? throw new ScriptFailure($"no object at \"{path}\"");
        if (!go.activeInHierarchy) throw new ScriptFailure($"\"{path}\" is inactive");
        return go;
    }

    /// <summary>The middle of the part of the object that shows: inside the canvas and every enclosing viewport.</summary>
    static Vector2 VisibleCentre(GameObject go, string path)
    {
        var r = go.transform.WorldRect;
        // Starts from the overlap of object and canvas: a rect with y from -100 to 300 is cut to 0
        // to 300, so its middle is 150 rather than 100.
        float x0 = Math.Max(r.xMin, 0), y0 = Math.Max(r.yMin, 0), x1 = Math.Min(r.xMax, Scene.CanvasWidth), y1 = Math.Min(r.yMax, Scene.CanvasHeight);
        for (var t = go.transform.parent; t != null; t = t.parent)
            if (t.GetComponent<ScrollRect>() is { } s && s.isActiveAndEnabled && !ReferenceEquals(s.gameObject, go))
            {
                var v = s.viewport.WorldRect;
                x0 = Math.Max(x0, v.xMin); y0 = Math.Max(y0, v.yMin); x1 = Math.Min(x1, v.xMax); y1 = Math.Min(y1, v.yMax);
            }
        // Merely touching an edge also counts as outside, because the overlap then has no area.
        if (x1 <= x0 || y1 <= y0) throw new ScriptFailure($"\"{path}\" is outside the canvas or its scroll view");
        return new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
    }

    /// <summary>Scrolls the enclosing scroll views, innermost first, until the object is inside their viewports.</summary>
    void ScrollIntoView(GameObject go)
    {
        bool moved = false;
        // Only views whose content holds the object are scrolled; an object beside the content,
        // such as one fixed to the view's frame, would not move with it.
        for (var t = go.transform.parent; t != null; t = t.parent)
            if (t.GetComponent<ScrollRect>() is { } s && s.isActiveAndEnabled && s.content != null && go.transform.IsChildOf(s.content))
            {
                var before = s.content.anchoredPosition;
                s.ScrollIntoView(go.transform);
                moved |= s.content.anchoredPosition != before;
            }
        // One frame lets the scene catch up with the new scroll position before the caller reads
        // rects; with nothing moved, no virtual time passes.
        if (moved) host.Step();
    }

    void Tap(string path)
    {
        var go = Target(path);
        ScrollIntoView(go);
        // Read after the scrolling, which may have moved the object. This is the middle of the
        // whole rect, where Scroll and Drag aim at the visible part.
        var c = go.transform.WorldRect.center;
        if (c.x < 0 || c.y < 0 || c.x > Scene.CanvasWidth || c.y > Scene.CanvasHeight)
            throw new ScriptFailure($"the centre of \"{path}\" is outside the canvas");
        // A hit on the object or something inside it, such as a button's label, is accepted; any
        // other object on top fails the line. No hit at all is let through.
        var hit = host.Engine.Raycast(c);
        if (hit != null && !hit.transform.IsChildOf(go.transform))
            throw new ScriptFailure($"\"{path}\" is covered by \"{hit.gameObject.Path}\"");
        // Press and release get a frame each, so scripts that poll the pointer see both. The
        // second frame after the release serves scripts that react one frame late.
        host.Engine.EnqueueInput(new PointerDown(c, 0));
        host.Step();
        host.Engine.EnqueueInput(new PointerUp(c, 0));
        host.Step(2);
    }

    /// <summary>Splits "PATH N1 [N2]": the path may hold spaces, the numbers are the last words.</summary>
    static (string Path, float[] Numbers) PathAndNumbers(string arg, int count, string usage)
    {
        var words = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // At least one word must be left over for the path, so "drag 10 5" fails with the usage
        // text.
        if (words.Length <= count) throw new ScriptFailure($"usage: {usage}");
        var nums = new float[count];
        for (int i = 0; i < count; i++)
        {
            var w = words[words.Length - count + i];
            if (!float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out nums[i]) || !float.IsFinite(nums[i]) || Math.Abs(nums[i]) > 100000)
                throw new ScriptFailure($"\"{w}\" is not a number (usage: {usage})");
        }
        // Steps back one space per number. For "A B 10 -5" with two numbers, cut goes from 9 to 6
        // to 3, leaving "A B"; slicing arg keeps the path's own spaces as written.
        int cut = arg.TrimEnd().Length;
        for (int i = 0; i < count; i++) cut = arg.LastIndexOf(' ', cut - 1);
        return (arg[..cut].TrimEnd(), nums);
    }

    /// <summary>scroll PATH DY: DY wheel notches over the object; positive goes down the content (as a browser's deltaY).</summary>
    void Scroll(string arg)
    {
        var (path, n) = PathAndNumbers(arg, 1, "scroll PATH DY");
        var p = VisibleCentre(Target(path), path);
        // The move puts the pointer over the object before the wheel turns; neither event ends a
        // frame's input, so one frame handles both. The sign is flipped: DY 3 sends Wheel(-3).
        host.Engine.EnqueueInput(new PointerMove(p));
        host.Engine.EnqueueInput(new Wheel(-n[0]));
        host.Step(2);
    }

    /// <summary>drag PATH DX DY: press at the object, move by DX, DY canvas units (y down, as in dumps) over a few frames, release.</summary>
    void Drag(string arg)
    {
        var (path, n) = PathAndNumbers(arg, 2, "drag PATH DX DY");
        var from = VisibleCentre(Target(path), path);
        // Canvas y points up but DY points down, so "0 100" becomes (0, -100).
        var delta = new Vector2(n[0], -n[1]);
        const int steps = 8;
        host.Engine.EnqueueInput(new PointerDown(from, 0));
        host.Step();
        // Eight equal moves, a frame each: DX 80 puts the pointer at 10, 20 and so on to 80. The
        // float cast avoids integer division, which would give 0 until the last step.
        for (int i = 1; i <= steps; i++)
        {
            host.Engine.EnqueueInput(new PointerMove(from + delta * (i / (float)steps)));
            host.Step();
        }
        // Released exactly where the last move ended, so the release adds no movement.
        host.Engine.EnqueueInput(new PointerUp(from + delta, 0));
        host.Step(2);
    }

    /// <summary>drop FILE: the file dropped on the window (relative paths from the script's folder).</summary>
    void Drop(string file)
    {
        // An absolute path replaces BaseDir, as Path.Combine does.
        var full = Path.GetFullPath(Path.Combine(BaseDir, file));
        if (!File.Exists(full)) throw new ScriptFailure($"no file \"{file}\" to drop");
        host.Engine.EnqueueInput(new DropFile(full));
        host.Step(2);
    }

    void TypeText(string text)
    {
        if (host.Engine.FocusedInput == null) throw new ScriptFailure("no input field has the focus");
        host.Engine.EnqueueInput(new TextInput(text));
        host.Step();
    }

    void Key(string name)
    {
        // Case is ignored. The Input prefix is required, since Key alone means this method here.
        var key = name.ToLowerInvariant() switch
        {
            "enter" or "return" => Input.Key.Enter,
            "escape" or "esc" => Input.Key.Escape,
            "backspace" => Input.Key.Backspace,
            "tab" => Input.Key.Tab,
            _ => throw new ScriptFailure($"unknown key \"{name}\" (Enter, Escape, Backspace or Tab)"),
        };
        host.Engine.EnqueueInput(new KeyDown(key, KeyModifiers.None));
        host.Step();
    }

    void Wait(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !float.IsFinite(sec) || sec < 0 || sec > 3600)
            throw new ScriptFailure($"\"{s}\" is not a number of seconds between 0 and 3600");
        // Rounds to whole frames: 0.5 s runs 30, while 0.005 s gives 0.3 and runs none.
        host.Step((int)MathF.Round(sec * 60));
    }

    void Idle()
    {
        if (!host.RunUntilIdle(IdleLimitSeconds))
        {
            // The counts in the message show what kept the scene busy.
            var sc = host.Scene;
            throw new ScriptFailure($"not idle after {IdleLimitSeconds} s (requests {WebRequest.InFlightCount}, coroutines {sc.Scheduler.CoroutineCount}, delayed calls {sc.Scheduler.InvokeCount}, tweens {sc.Tweens.Count})");
        }
    }

    /// <summary>
    /// At most 100 characters, starting with a letter or digit. Path separators don't match, so
    /// "a/b" is refused.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.-]{0,99}$")]
    private static partial Regex SafeNameRegex();

    /// <summary>
    /// An empty name fails the pattern too, which is why shot and dump do without Need.
    /// </summary>
    static string SafeName(string name)
    {
        if (!SafeNameRegex().IsMatch(name) || name.Contains(".."))
            throw new ScriptFailure($"\"{name}\" is not a plain file name (letters, digits, '_', '-', '.')");
        return name;
    }

    /// <summary>
    /// Draws the scene as it stands, without running a frame, and replaces a PNG of the same name.
    /// Only an IOException becomes a script failure.
    /// </summary>
    void Shot(string name)
    {
        Directory.CreateDirectory(OutDir);
        try { host.SavePng(Path.Combine(OutDir, name + ".png")); }
        catch (IOException e) { throw new ScriptFailure($"cannot write {name}.png: {e.Message}"); }
    }

    /// <summary>
    /// Written as UTF-8 without a byte order mark.
    /// </summary>
    void DumpTo(string name)
    {
        Directory.CreateDirectory(OutDir);
        try { File.WriteAllText(Path.Combine(OutDir, name + ".json"), Dump(host.Scene), new UTF8Encoding(false)); }
        catch (IOException e) { throw new ScriptFailure($"cannot write {name}.json: {e.Message}"); }
    }

    /// <summary>
    /// {"objects":[{"path","name","active","tag","text","rect":[x,y,w,h],"interactable"}]} for every
    /// object in tree order; rect in canvas units from the top-left, y down.
    /// </summary>
    public static string Dump(Scene scene)
    {
        var ms = new MemoryStream();
        // The writer buffers, so it must be disposed before ms is read below. The relaxed encoder
        // keeps text such as Korean readable instead of escaping it.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("objects");
            foreach (var go in scene.AllObjects())
            {
                w.WriteStartObject();
                w.WriteString("path", go.Path);
                w.WriteString("name", go.name);
                w.WriteBoolean("active", go.activeInHierarchy);
                w.WriteString("tag", go.tag);
                // An input field's own text wins over a label on the same object; with neither,
                // text is null.
                var field = go.GetComponent<InputField>();
                var label = go.GetComponent<UI.Text>();
                if (field != null) w.WriteString("text", field.text);
                else if (label != null) w.WriteString("text", label.text);
                else w.WriteNull("text");
                var r = go.transform.WorldRect;
                w.WriteStartArray("rect");
                w.WriteNumberValue(Round(r.xMin));
                // The top edge is yMax in y-up units, so on a canvas 1920 high a yMax of 1900 is
                // written as 20.
                w.WriteNumberValue(Round(Scene.CanvasHeight - r.yMax));
                w.WriteNumberValue(Round(r.width));
                w.WriteNumberValue(Round(r.height));
                w.WriteEndArray();
                var button = go.GetComponent<Button>();
                if (button != null) w.WriteBoolean("interactable", button.interactable);
                else w.WriteNull("interactable");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Rounds as a double, so a float 10.1, which widens to about 10.10000038, is written as 10.1.
    /// </summary>
    static double Round(float v) => Math.Round(v, 2);
}
