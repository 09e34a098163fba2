/*
 * Turns XML layout files into game objects with components, values, references and event calls,
 * and gathers what went wrong into one list. BuildFile walks a file: BuildFileInto opens it,
 * BuildObject and BuildComponent create what it describes, and Include leads back into
 * BuildFileInto. Whatever has to look up another object by path waits in _deferred until the tree
 * stands, so a path may name something written further down. Problems pass through Add and the
 * walk goes on; BuildFile throws at the end if any were kept. The lists are not cleared, so use
 * one instance per build.
 */
using System.Reflection;
using System.Xml;
using System.Xml.Linq;
using Kivora.Engine.UI;

namespace Kivora.Engine.Layouts;

/// <summary>One build of layout files into a scene: objects first, then references and event bindings.</summary>
internal sealed class LayoutBuild(Scene scene, string root, LayoutOptions? options = null)
{
    /// <summary>
    /// A name listed here passes the unknown-attribute check in BuildObject, so it also has to be
    /// handled there, by the ordered setters or on its own like "name", "tag" and "active".
    /// Otherwise it would be accepted and ignored without a word.
    /// </summary>
    static readonly HashSet<string> ObjectAttributes = new(StringComparer.Ordinal)
    {
        "name", "active", "tag", "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition",
        "offsetMin", "offsetMax", "localScale", "rotation",
    };

    /// <summary>
    /// Problems that make the build fail; those accepted by the Tolerate option go to its own list
    /// instead.
    /// </summary>
    readonly List<LayoutProblem> _errors = new();
    /// <summary>
    /// Work that looks up other objects, in the order it was queued. BuildFile runs it with a
    /// foreach, so an action must not queue another one: changing the list during that loop throws.
    /// </summary>
    readonly List<Action> _deferred = new();
    /// <summary>
    /// Full paths of the files being built right now, the innermost on top; it serves both the
    /// self-include check and the include chain in problems.
    /// </summary>
    readonly Stack<string> _includes = new();
    /// <summary>
    /// Include chain by full path, recorded when a file is first entered, because _includes is
    /// empty again by the time the deferred work reports a problem.
    /// </summary>
    readonly Dictionary<string, IReadOnlyList<string>> _chains = new(StringComparer.Ordinal);

    /// <summary>
    /// Thrown by lookups that know what is wrong but not where. SetAttribute, Guard or BindEvent
    /// catches it and adds file, line and object; Kind and Target travel into the LayoutProblem,
    /// Target being the path that was not found, or null.
    /// </summary>
    sealed class LayoutError(string message, LayoutProblemKind kind = LayoutProblemKind.Invalid, string? target = null) : Exception(message)
    {
        public LayoutProblemKind Kind { get; } = kind;
        public string? Target { get; } = target;
    }

    /// <summary>
    /// The path relative to the layouts root with forward slashes, or the path as given when it
    /// lies outside the root. This form is also the key passed to the Substitute option, not just
    /// text for messages.
    /// </summary>
    string Display(string file)
    {
        var rel = Path.GetRelativePath(root, file);
        return rel.StartsWith("..", StringComparison.Ordinal) ? file : rel.Replace('\\', '/');
    }

    /// <summary>
    /// Gives 0 when the node carries no line information, as with elements created in memory rather
    /// than parsed.
    /// </summary>
    static int Line(XObject x) => x is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    /// <summary>The files that include the one being built, outermost first, then <paramref name="file"/> itself.</summary>
    IReadOnlyList<string> Chain(string file)
    {
        // Event bindings and references run after the includes are done: they use the chain recorded on the way in.
        if (_includes.Count == 0 && _chains.TryGetValue(file, out var kept)) return kept;
        // A Stack enumerates from its top, the innermost file, so it is reversed to put the
        // outermost first.
        var chain = _includes.Reverse().Select(Display).ToList();
        // While a file is being built it is already on top of the stack; the comparison keeps it
        // from being listed twice.
        if (chain.Count == 0 || chain[^1] != Display(file)) chain.Add(Display(file));
        return chain;
    }

    LayoutProblem Problem(string file, XObject? at, LayoutProblemKind kind, string message, GameObject? go, string? target = null) =>
        new(Display(file), at != null ? Line(at) : 0, go != null && !go._destroyed ? go.Path : null, kind, message)
        { Target = target, Chain = Chain(file) };

    /// <summary>
    /// Does not throw, whichever list the problem lands in. Callers carry on or return without the
    /// faulty piece, so a tolerated problem leaves a finished tree with that piece missing or
    /// unset.
    /// </summary>
    void Add(LayoutProblem p)
    {
        if (options?.Tolerate?.Invoke(p) == true) options.Tolerated.Add(p);
        else _errors.Add(p);
    }

    void Error(string file, XObject at, string message, GameObject? go) => Add(Problem(file, at, LayoutProblemKind.Invalid, message, go));

    /// <summary>
    /// Keeps the kind and target of the caught error, so Tolerate can judge a missing resource or
    /// reference by them and not by message text.
    /// </summary>
    void Error(string file, XObject at, string prefix, LayoutError e, GameObject? go) =>
        Add(Problem(file, at, e.Kind, prefix + e.Message, go, e.Target));

    /// <summary>The file for a layout name (".xml" optional), refusing names that leave the layouts folder.</summary>
    public string ResolveFile(string name, string? fromFile, XObject? at) => ResolveFile(name, fromFile, at, mustExist: true);

    /// <summary>
    /// With mustExist false a missing file is left to the caller; Include uses this when a
    /// substitute may stand in for it.
    /// </summary>
    string ResolveFile(string name, string? fromFile, XObject? at, bool mustExist)
    {
        LayoutException Fail(LayoutProblemKind kind, string message, string? target = null) =>
            new(fromFile != null && at != null
                ? Problem(fromFile, at, kind, message, null, target)
                : new LayoutProblem("", 0, null, kind, message) { Target = target, Chain = target != null ? [target] : [] });
        var rel = name.Replace('\\', '/').Trim();
        // Empty segments are refused too, so "a//b" and "a/" fail along with "../a" and "./a".
        // Backslashes were turned into slashes before, so "hud\bar" is read as "hud/bar" and ends
        // up as "hud/bar.xml".
        if (rel.Length == 0 || Path.IsPathRooted(rel) || rel.Split('/').Any(p => p is ".." or "." or ""))
            throw Fail(LayoutProblemKind.Invalid, $"layout name \"{name}\" is not a plain relative name");
        if (!rel.EndsWith(".xml", StringComparison.OrdinalIgnoreCase)) rel += ".xml";
        var full = Path.GetFullPath(Path.Combine(root, rel));
        // The root is compared with exactly one separator at its end; without it a sibling folder
        // such as "layouts2" would pass as lying inside "layouts".
        if (!full.StartsWith(Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Fail(LayoutProblemKind.Invalid, $"layout name \"{name}\" leaves the layouts folder");
        if (mustExist && !File.Exists(full)) throw Fail(LayoutProblemKind.MissingFile, $"layout file \"{rel}\" does not exist in {root}", rel);
        return full;
    }

    /// <summary>
    /// Returns the topmost objects in file order, those of top-level includes among them, or throws
    /// a LayoutException with every problem kept. With allowScene false a &lt;Scene&gt; root is
    /// reported as unknown.
    /// </summary>
    public List<GameObject> BuildFile(string file, Transform parent, bool allowScene)
    {
        var tops = new List<GameObject>();
        // A counter and not a flag, so builds can nest. It stays raised until the deferred work is
        // done, which means bound fields and references are set before it drops, and the finally
        // lowers it even when the build throws.
        scene.AwakeSuspended++;
        try
        {
            BuildFileInto(file, parent, allowScene, tops, null, null);
            foreach (var d in _deferred) d();
        }
        finally { scene.AwakeSuspended--; }
        if (_errors.Count > 0)
        {
            // Takes the half-built result out of the scene before throwing. Nested objects are not
            // in this list; they hang below one of these.
            foreach (var go in tops) if (!go._destroyed) scene.DestroyNow(go);
            throw new LayoutException(_errors.ToList());
        }
        return tops;
    }

    /// <summary>
    /// Builds below the scene's template store and returns the single top object. The root is
    /// checked first, because a &lt;Fragment&gt; could yield no object or several, and tops[0]
    /// needs one; the file is parsed again by BuildFile.
    /// </summary>
    public GameObject BuildTemplate(string file)
    {
        var doc = LayoutLoader.Parse(file, Display(file));
        if (doc.Root?.Name.LocalName != "Object")
            throw new LayoutException($"{Display(file)}:{Line(doc.Root!)}: a template has one <Object> root");
        var tops = BuildFile(file, scene.TemplateStore._transform, allowScene: false);
        return tops[0];
    }

    /// <summary>
    /// Adds the file's top objects to tops. The fromFile and at arguments name the including file
    /// and attribute, and are null for the outermost file.
    /// </summary>
    void BuildFileInto(string file, Transform parent, bool allowScene, List<GameObject> tops, string? fromFile, XObject? at)
    {
        // Looks at the whole stack, so a loop through other files is caught as well: when A
        // includes B and B includes A, the second A stops here. The check comes before the push,
        // so this return has nothing to pop.
        if (_includes.Contains(file))
        {
            Add(Problem(fromFile ?? file, at, LayoutProblemKind.Invalid, $"\"{Display(file)}\" includes itself", null));
            return;
        }
        _includes.Push(file);
        // TryAdd keeps the chain of the first visit when a file is included several times.
        _chains.TryAdd(file, Chain(file));
        try
        {
            // A substitute element takes the place of the whole file: it is built as one object
            // and the file on disk is not read.
            if (options?.Substitute?.Invoke(Display(file)) is { } stand)
            {
                tops.Add(BuildObject(file, stand, parent));
                return;
            }
            XDocument doc;
            // The parser's problems are copied into this build with the current include chain, so
            // one broken include does not hide problems in the rest of the tree.
            try { doc = LayoutLoader.Parse(file, Display(file)); }
            catch (LayoutException e) { foreach (var p in e.Problems) Add(p with { Chain = Chain(file) }); return; }
            var r = doc.Root!;
            switch (r.Name.LocalName)
            {
                case "Object":
                    tops.Add(BuildObject(file, r, parent));
                    break;
                // The condition belongs to "Scene" alone. When scenes are not allowed, as in
                // includes and templates, that root falls to the default case and is reported as
                // unknown.
                case "Scene" when allowScene:
                case "Fragment":
                    foreach (var a in r.Attributes()) Error(file, a, $"unknown attribute \"{a.Name}\" on <{r.Name.LocalName}>", null);
                    foreach (var el in r.Elements())
                    {
                        if (el.Name.LocalName == "Object") tops.Add(BuildObject(file, el, parent));
                        else if (el.Name.LocalName == "Include") Include(file, el, parent, tops, null);
                        else Error(file, el, $"<{el.Name.LocalName}> cannot stand at the top of a layout; use <Object>", null);
                    }
                    break;
                default:
                    Error(file, r, $"unknown root element <{r.Name.LocalName}> (expected <Scene>, <Object> or <Fragment>)", null);
                    break;
            }
        }
        finally { _includes.Pop(); }
    }

    /// <summary>
    /// A null tops means the include stands inside an object, the owner; at the top of a file the
    /// caller's list is passed on so that the included objects count as top objects too.
    /// </summary>
    void Include(string file, XElement el, Transform parent, List<GameObject>? tops, GameObject? owner)
    {
        var fa = el.Attribute("file");
        foreach (var a in el.Attributes()) if (a.Name != "file") Error(file, a, $"unknown attribute \"{a.Name}\" on <Include>", owner);
        if (fa == null) { Error(file, el, "<Include> needs a file attribute", owner); return; }
        string target;
        // When a Substitute option is set, a missing file is no error yet; the check after this
        // one decides.
        try { target = ResolveFile(fa.Value, file, fa, mustExist: options?.Substitute == null); }
        catch (LayoutException e) { foreach (var p in e.Problems) Add(p with { Path = owner != null && !owner._destroyed ? owner.Path : null }); return; }
        // For a missing file Substitute is asked here and again in BuildFileInto, so it should
        // give an answer both times.
        if (!File.Exists(target) && options?.Substitute?.Invoke(Display(target)) == null)
        {
            Add(Problem(file, fa, LayoutProblemKind.MissingFile, $"layout file \"{Display(target)}\" does not exist in {root}", owner, Display(target)));
            return;
        }
        // Under an owner the included objects are reachable through their parent, so their list is
        // thrown away.
        BuildFileInto(target, parent, allowScene: false, tops ?? new List<GameObject>(), file, fa);
    }

    /// <summary>
    /// Creates the object before reading its attributes, so that problems can name its path. A
    /// value that does not parse is reported and skipped, leaving the property as it was, and the
    /// remaining attributes are still read.
    /// </summary>
    GameObject BuildObject(string file, XElement el, Transform parent)
    {
        var name = el.Attribute("name")?.Value ?? "GameObject";
        var go = new GameObject(scene, name, parent);
        var rt = go._transform;
        // The setters run in this order and not in that of the XML. Where two of them affect the
        // same state, the one later in this list wins, however the file is written.
        string[] order = ["anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition", "offsetMin", "offsetMax", "localScale", "rotation"];
        foreach (var a in el.Attributes())
            if (!ObjectAttributes.Contains(a.Name.LocalName)) Error(file, a, $"unknown attribute \"{a.Name}\" on <Object>", go);
        foreach (var key in order)
        {
            var a = el.Attribute(key);
            if (a == null) continue;
            try
            {
                switch (key)
                {
                    case "anchorMin": rt.anchorMin = (Vector2)ValueParser.Parse(a.Value, typeof(Vector2))!; break;
                    case "anchorMax": rt.anchorMax = (Vector2)ValueParser.Parse(a.Value, typeof(Vector2))!; break;
                    case "pivot": rt.pivot = (Vector2)ValueParser.Parse(a.Value, typeof(Vector2))!; break;
                    case "sizeDelta": rt.sizeDelta = (Vector2)ValueParser.Parse(a.Value, typeof(Vector2))!; break;
                    case "anchoredPosition": rt.anchoredPosition = (Vector2)ValueParser.Parse(a.Value, typeof(Vector2))!; break;
                    case "offsetMin": rt.offsetMin = (Vector2)ValueParser.Parse(a.Value, typeof(Vector2))!; break;
                    case "offsetMax": rt.offsetMax = (Vector2)ValueParser.Parse(a.Value, typeof(Vector2))!; break;
                    case "localScale": rt.localScale = (Vector3)ValueParser.Parse(a.Value, typeof(Vector3))!; break;
                    // The single number is the angle about z; x and y are set to 0.
                    case "rotation": rt.localEulerAngles = new Vector3(0, 0, (float)ValueParser.Parse(a.Value, typeof(float))!); break;
                }
            }
            catch (FormatException e) { Error(file, a, $"{key}: {e.Message}", go); }
        }
        if (el.Attribute("tag") is { } tag) go.tag = tag.Value;
        if (el.Attribute("active") is { } act)
        {
            try { go.SetActiveRaw((bool)ValueParser.Parse(act.Value, typeof(bool))!); }
            catch (FormatException e) { Error(file, act, $"active: {e.Message}", go); }
        }
        // Children are handled in file order, which sets the order of both child objects and
        // components. "Object" and "Include" are taken first, so a component type of either name
        // cannot be reached from a layout.
        foreach (var child in el.Elements())
        {
            var n = child.Name.LocalName;
            if (n == "Object") BuildObject(file, child, rt);
            else if (n == "Include") Include(file, child, rt, null, go);
            else BuildComponent(file, child, go);
        }
        return go;
    }

    /// <summary>
    /// Plain attribute values are set at once. References, events and bound fields are queued, with
    /// the attributes' work ahead of the bound fields of the same component.
    /// </summary>
    void BuildComponent(string file, XElement el, GameObject go)
    {
        var typeName = el.Name.LocalName;
        Type? type;
        try { type = LayoutTypes.Resolve(typeName); }
        catch (InvalidOperationException e) { Error(file, el, e.Message, go); return; }
        if (type == null) { Error(file, el, $"unknown component type \"{typeName}\"", go); return; }
        foreach (var child in el.Elements()) Error(file, child, $"<{typeName}> cannot hold <{child.Name.LocalName}>", go);
        Component comp;
        // An exception from a constructor called by reflection arrives wrapped, so the inner
        // message is the one reported.
        try { comp = go.AddComponent(type); }
        catch (Exception e) when (e is ArgumentException or MissingMethodException or TargetInvocationException)
        {
            Error(file, el, $"component \"{typeName}\" cannot be created: {(e.InnerException ?? e).Message}", go);
            return;
        }
        foreach (var a in el.Attributes()) SetAttribute(file, a, comp, go);
        foreach (var f in BoundFields(type))
        {
            var field = f;
            _deferred.Add(() => Bind(file, el, comp, go, field));
        }
    }

    // ---- bound fields ----

    static readonly Dictionary<Type, FieldInfo[]> BoundFieldCache = new();

    /// <summary>
    /// Collects the [Bind] fields of a type and its bases up to Component. It goes class by class,
    /// because reflection on a derived type does not return the private fields of its bases. The
    /// cache is static and shared by all builds, hence the lock.
    /// </summary>
    static FieldInfo[] BoundFields(Type type)
    {
        lock (BoundFieldCache)
        {
            if (BoundFieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.IsDefined(typeof(BindAttribute))) list.Add(f);
            return BoundFieldCache[type] = list.ToArray();
        }
    }

    /// <summary>
    /// Fills one [Bind] field after the tree is built. The path "." means the component's own
    /// object, a leading "/" starts at the scene root, and anything else is searched from the own
    /// object.
    /// </summary>
    void Bind(string file, XElement el, Component comp, GameObject go, FieldInfo f)
    {
        var path = f.GetCustomAttribute<BindAttribute>()!.Path;
        string Where() => $"{comp.GetType().Name}.{f.Name}: ";
        var t = path == "." ? go._transform : path.StartsWith('/') ? scene.root._transform.Find(path[1..]) : go._transform.Find(path);
        if (t == null)
        {
            var under = path.StartsWith('/') ? "in the scene" : $"under \"{go.Path}\"";
            Add(Problem(file, el, LayoutProblemKind.MissingBinding, Where() + $"object \"{path}\" is not {under}", go, path));
            return;
        }
        object? value = f.FieldType == typeof(GameObject) ? t._gameObject
            : typeof(Transform).IsAssignableFrom(f.FieldType) ? t
            : t._gameObject.GetComponent(f.FieldType);
        // The type test also covers a field of a Transform subclass that the found transform is
        // not; SetValue would throw on it. On failure the field keeps its value.
        if (value == null || !f.FieldType.IsInstanceOfType(value))
        {
            Add(Problem(file, el, LayoutProblemKind.MissingBinding, Where() + $"object \"{path}\" has no {f.FieldType.Name}", go, path));
            return;
        }
        f.SetValue(comp, value);
    }

    // ---- members ----

    sealed record Member(string Name, Type Type, Func<object, object?> Get, Action<object, object?>? Set);

    /// <summary>
    /// Finds what an attribute name sets, or null. A property comes first if it has a public setter
    /// or holds an event, which is bound in place and needs none. Otherwise fields are searched
    /// from the most derived class up, skipping readonly ones and non-public ones without
    /// [SerializeField].
    /// </summary>
    static Member? FindMember(Type t, string name)
    {
        // A property redeclared with "new" can show up more than once; sorting by depth picks the
        // most derived declaration.
        var prop = t.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => p.Name == name && p.GetIndexParameters().Length == 0)
            .OrderByDescending(p => Depth(p.DeclaringType!)).FirstOrDefault();
        if (prop != null)
        {
            var setter = prop.GetSetMethod(nonPublic: false);
            if (setter != null || typeof(UIEventBase).IsAssignableFrom(prop.PropertyType))
                return new Member(name, prop.PropertyType, o => prop.GetValue(o), setter == null ? null : (o, v) => prop.SetValue(o, v));
        }
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
        {
            var f = x.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f == null || f.IsInitOnly) continue;
            if (!f.IsPublic && !f.IsDefined(typeof(SerializeField))) continue;
            return new Member(name, f.FieldType, o => f.GetValue(o), (o, v) => f.SetValue(o, v));
        }
        return null;
    }

    /// <summary>
    /// Counts the classes from the type up to object: object itself gives 1, a direct subclass 2.
    /// </summary>
    static int Depth(Type t) { int d = 0; for (var x = t; x != null; x = x.BaseType) d++; return d; }

    void SetAttribute(string file, XAttribute a, Component comp, GameObject go)
    {
        var name = a.Name.LocalName;
        var m = FindMember(comp.GetType(), name);
        if (m == null) { Error(file, a, $"{comp.GetType().Name} has no settable field or property \"{name}\"", go); return; }
        var value = a.Value;
        try
        {
            if (typeof(UIEventBase).IsAssignableFrom(m.Type))
            {
                var ev = (UIEventBase?)m.Get(comp);
                if (ev == null)
                {
                    ev = (UIEventBase)Activator.CreateInstance(m.Type, nonPublic: true)!;
                    m.Set?.Invoke(comp, ev);
                }
                // Actions name other objects and components, so they are resolved after the build.
                // Guard is needed since the catch blocks below are no longer in force when the
                // action runs.
                _deferred.Add(() => Guard(file, a, go, () => BindEvent(ev, value, go, file, a)));
                return;
            }
            if (m.Set == null) { Error(file, a, $"{comp.GetType().Name}.{name} cannot be set", go); return; }
            var elem = ElementType(m.Type);
            if (typeof(Object).IsAssignableFrom(elem))
            {
                // These types come from resources and not from the tree, so they can be loaded
                // right away; other engine objects are scene references and have to wait.
                if (elem == typeof(Sprite) || elem == typeof(TextAsset) || elem == typeof(Texture2D))
                    m.Set(comp, Collect(m.Type, value, item => LoadResource(item, elem)));
                else
                    _deferred.Add(() => Guard(file, a, go, () => m.Set(comp, Collect(m.Type, value, item => Reference(go, item, elem)))));
                return;
            }
            if (!ValueParser.IsPlain(m.Type)) { Error(file, a, $"{comp.GetType().Name}.{name} of type {m.Type.Name} cannot be set from a layout", go); return; }
            m.Set(comp, ValueParser.Parse(value, m.Type));
        }
        catch (FormatException e) { Error(file, a, $"{comp.GetType().Name}.{name}: {e.Message}", go); }
        catch (LayoutError e) { Error(file, a, $"{comp.GetType().Name}.{name}: ", e, go); }
        catch (TargetInvocationException e) { Error(file, a, $"{comp.GetType().Name}.{name}: {(e.InnerException ?? e).Message}", go); }
    }

    /// <summary>
    /// Runs a deferred action and reports the expected exceptions against its attribute, so that
    /// one failure does not stop the rest of the queue.
    /// </summary>
    void Guard(string file, XAttribute a, GameObject go, Action act)
    {
        try { act(); }
        catch (LayoutError e) { Error(file, a, $"{a.Parent?.Name.LocalName}.{a.Name.LocalName}: ", e, go); }
        catch (FormatException e) { Error(file, a, $"{a.Parent?.Name.LocalName}.{a.Name.LocalName}: {e.Message}", go); }
        catch (TargetInvocationException e) { Error(file, a, $"{a.Parent?.Name.LocalName}.{a.Name.LocalName}: {(e.InnerException ?? e).Message}", go); }
    }

    /// <summary>
    /// Gives T for T[] and List&lt;T&gt;, and the type itself for anything else, so a list of
    /// references is treated like a single one.
    /// </summary>
    static Type ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType()!;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return t;
    }

    /// <summary>
    /// Applies the lookup to each item for an array or list, keeping their order, and to the whole
    /// trimmed value otherwise. A blank single value gives null, which clears the member.
    /// </summary>
    static object? Collect(Type memberType, string value, Func<string, object?> one)
    {
        if (memberType.IsArray)
        {
            var items = ValueParser.SplitList(value).Select(one).ToArray();
            var arr = Array.CreateInstance(memberType.GetElementType()!, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (memberType.IsGenericType && memberType.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (System.Collections.IList)Activator.CreateInstance(memberType)!;
            foreach (var item in ValueParser.SplitList(value)) list.Add(one(item));
            return list;
        }
        return value.Trim().Length == 0 ? null : one(value.Trim());
    }

    static object LoadResource(string path, Type type) =>
        Resources.Load(path, type) ?? throw new LayoutError($"{(type == typeof(Sprite) ? "sprite" : "resource")} \"{path}\" is missing", LayoutProblemKind.MissingResource, path);

    /// <summary>
    /// Trims the path, so "show: /Panel" works with a space. A "template:" prefix loads a template
    /// in place of searching the scene, and its failure is rethrown as a LayoutError so that it
    /// gets the attribute's position.
    /// </summary>
    GameObject ResolveObject(GameObject from, string path)
    {
        path = path.Trim();
        if (path.StartsWith("template:", StringComparison.Ordinal))
        {
            var name = path["template:".Length..];
            try { return LayoutLoader.LoadTemplate(scene, name); }
            catch (LayoutException e) { throw new LayoutError($"template \"{name}\" could not be loaded: {e.Message}"); }
        }
        Transform? t = path == "." ? from._transform
            : path.StartsWith('/') ? scene.root._transform.Find(path[1..])
            : from._transform.Find(path);
        // The scene root itself is refused as a target and counts as unresolved.
        if (t == null || ReferenceEquals(t, scene.root._transform))
            throw new LayoutError($"path \"{path}\" resolves to nothing", LayoutProblemKind.UnresolvedReference, path);
        return t._gameObject;
    }

    /// <summary>
    /// Converts the found object to what the member holds: the object, its transform, or its
    /// component of that type.
    /// </summary>
    object Reference(GameObject from, string path, Type type)
    {
        var go = ResolveObject(from, path);
        if (type == typeof(GameObject) || type == typeof(Object)) return go;
        if (typeof(Transform).IsAssignableFrom(type)) return go._transform;
        return go.GetComponent(type) ?? throw new LayoutError($"\"{go.Path}\" has no {type.Name}");
    }

    // ---- events ----

    void BindEvent(UIEventBase ev, string value, GameObject go, string file, XAttribute a)
    {
        // Null for an event that passes no value; ParseAction then accepts no method that needs
        // one.
        var eventArg = EventArgType(ev.GetType());
        foreach (var action in SplitActions(value))
        {
            // Caught per action, so the other actions of the same attribute are still checked and
            // added.
            try { ev.AddPersistent(ParseAction(action, go, eventArg)); }
            catch (LayoutError e) { Error(file, a, $"{a.Parent?.Name.LocalName}.{a.Name.LocalName}: ", e, go); }
        }
    }

    /// <summary>
    /// Climbs the base classes, so an event class derived from UIEvent&lt;float&gt; gives float.
    /// </summary>
    static Type? EventArgType(Type t)
    {
        for (var x = t; x != null; x = x.BaseType)
            if (x.IsGenericType && x.GetGenericTypeDefinition() == typeof(UIEvent<>)) return x.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Splits at semicolons outside parentheses and drops empty parts. Quotes count only inside
    /// parentheses, where they also hide brackets: "A.Say('x);y'); B.Go" gives "A.Say('x);y')" and
    /// "B.Go".
    /// </summary>
    static IEnumerable<string> SplitActions(string s)
    {
        int depth = 0, start = 0;
        char quote = '\0';
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (quote != '\0') { if (c == quote) quote = '\0'; continue; }
            if (depth > 0 && c is '\'' or '"') { quote = c; continue; }
            if (c == '(') depth++;
            else if (c == ')') depth = Math.Max(0, depth - 1);
            else if (c == ';' && depth == 0)
            {
                var part = s[start..i].Trim();
                if (part.Length > 0) yield return part;
                start = i + 1;
            }
        }
        var last = s[start..].Trim();
        if (last.Length > 0) yield return last;
    }

    /// <summary>
    /// Looked up by name alone, so each of these three methods must stay public and without
    /// overloads; a second one makes GetMethod throw while this class is initialised.
    /// </summary>
    static readonly MethodInfo ShowMethod = typeof(UIElement).GetMethod(nameof(UIElement.Show))!;
    static readonly MethodInfo HideMethod = typeof(UIElement).GetMethod(nameof(UIElement.Hide))!;
    static readonly MethodInfo SetActiveMethod = typeof(GameObject).GetMethod(nameof(GameObject.SetActive))!;

    /// <summary>
    /// Turns one action into a call. The arguments of PersistentCall after the method are: whether
    /// a fixed argument is given, that argument, and whether the event's own value is passed on.
    /// </summary>
    PersistentCall ParseAction(string action, GameObject go, Type? eventArg)
    {
        foreach (var (prefix, kind) in new[] { ("show:", 0), ("hide:", 1), ("activate:", 2), ("deactivate:", 3) })
        {
            if (!action.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var target = ResolveObject(go, action[prefix.Length..]);
            if (kind <= 1)
            {
                var uie = target.GetComponent<UIElement>() ?? throw new LayoutError($"\"{target.Path}\" has no UIElement to {prefix.TrimEnd(':')}");
                return new PersistentCall(uie, kind == 0 ? ShowMethod : HideMethod, false, null, false);
            }
            // SetActive gets true for "activate:" (kind 2) and false for "deactivate:" (kind 3).
            return new PersistentCall(target, SetActiveMethod, true, kind == 2, false);
        }

        string? path = null;
        var rest = action;
        int paren = action.IndexOf('(');
        int at = action.IndexOf('@');
        // An "@" marks a path only ahead of the first bracket. In "Label.Say('a@b')" the bracket
        // is at 9 and the "@" at 12, so it stays part of the argument.
        if (at >= 0 && (paren < 0 || at < paren)) { path = action[..at].Trim(); rest = action[(at + 1)..].Trim(); }
        string? literal = null;
        paren = rest.IndexOf('(');
        string head = rest;
        if (paren >= 0)
        {
            if (!rest.EndsWith(')')) throw new LayoutError($"action \"{action}\" has an unclosed argument");
            literal = rest[(paren + 1)..^1].Trim();
            // Strips one matching pair of quotes after trimming, so spaces inside the quotes
            // survive. Empty brackets leave an empty literal and not null, which still asks for a
            // method with one parameter.
            if (literal.Length >= 2 && (literal[0] == '\'' || literal[0] == '"') && literal[^1] == literal[0]) literal = literal[1..^1];
            head = rest[..paren].Trim();
        }
        // The last dot separates the method, so a type may be written with its namespace.
        int dot = head.LastIndexOf('.');
        if (dot <= 0 || dot == head.Length - 1) throw new LayoutError($"action \"{action}\" is not Component.Method, Component.Method(value), /Path@Component.Method, show:, hide:, activate: or deactivate:");
        var typeName = head[..dot];
        var methodName = head[(dot + 1)..];

        Component? comp;
        if (path != null)
        {
            var target = ResolveObject(go, path);
            comp = FindComponent(target, typeName) ?? throw new LayoutError($"\"{target.Path}\" has no component {typeName}");
        }
        else
        {
            comp = null;
            // Without a path the nearest match wins, beginning with the object itself and
            // climbing; with a path only the named object is searched.
            for (Transform? t = go._transform; t != null && comp == null; t = t._parent) comp = FindComponent(t._gameObject, typeName);
            if (comp == null) throw new LayoutError($"no component {typeName} on \"{go.Path}\" or its ancestors");
        }

        // Gathers methods from the most derived class up, private ones of base classes included,
        // so an override comes before the method it overrides.
        var methods = new List<MethodInfo>();
        for (var x = comp.GetType(); x != null && x != typeof(object); x = x.BaseType)
            methods.AddRange(x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Where(m => m.Name == methodName && !m.IsGenericMethodDefinition));
        if (methods.Count == 0) throw new LayoutError($"{comp.GetType().Name} has no method {methodName}");
        if (literal != null)
        {
            foreach (var m in methods)
            {
                var ps = m.GetParameters();
                if (ps.Length != 1 || !ValueParser.IsPlain(ps[0].ParameterType)) continue;
                // The literal is parsed here once, not on each event. If it does not fit one
                // overload the next is tried; reflection promises no order among overloads of one
                // class, so avoid several that accept the same text.
                try { return new PersistentCall(comp, m, true, ValueParser.Parse(literal, ps[0].ParameterType), false); }
                catch (FormatException) { }
            }
            throw new LayoutError($"{comp.GetType().Name}.{methodName} takes no single parameter that fits \"{literal}\"");
        }
        // A method without parameters is preferred, even when an overload could take the event's
        // value.
        var none = methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (none != null) return new PersistentCall(comp, none, false, null, false);
        if (eventArg != null)
        {
            var one = methods.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(eventArg));
            if (one != null) return new PersistentCall(comp, one, false, null, true);
        }
        throw new LayoutError($"the parameters of {comp.GetType().Name}.{methodName} do not fit this event{(eventArg != null ? $" (it passes a {eventArg.Name})" : "")}");
    }

    /// <summary>
    /// Matches the short or full name of the component's class or a base class, so naming a base
    /// finds a derived component. The first match in component order is returned.
    /// </summary>
    static Component? FindComponent(GameObject go, string typeName)
    {
        foreach (var c in go._components)
            for (var t = c.GetType(); t != null && t != typeof(Object); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return c;
        return null;
    }
}
