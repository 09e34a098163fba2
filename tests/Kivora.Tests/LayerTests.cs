/*
 * Guards the layering of the app assembly with one table of permitted edges, Edges, which two
 * tests share. One walks the loaded types: References lists what a type touches, Outermost reduces
 * both ends to top-level types, and Allowing looks for a row that permits the pair. The other
 * applies the same table to the using lines of the sources, and a third compares each file's
 * namespace with its folder. The source tests find the repository by climbing from the test output
 * folder, so they need the checkout on disk.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;

namespace Kivora.Tests;

/// <summary>
/// The app's layers as docs/architecture.md draws them, checked on the compiled assembly: every type's base types,
/// fields, signatures and method bodies (IL tokens, so generic arguments such as AddComponent&lt;T&gt; count too).
/// </summary>
public class LayerTests
{
    /// <summary>
    /// Matches drops only the star and keeps the dot, so this covers Kivora.Screens.Review but not
    /// Kivora.Screens itself; that is why the table has separate rows for both.
    /// </summary>
    const string AnyScreen = "Kivora.Screens.*";

    /// <summary>
    /// Who may use whom. From is a namespace, a namespace pattern (".*" = each screen) or one type (a known exception);
    /// To is a namespace or pattern. A row with a reason is a known exception to the layering.
    /// </summary>
    static readonly (string From, string To, string? Why)[] Edges =
    [
        ("Kivora.Services", "Kivora.Core", null),
        ("Kivora.Platform", "Kivora.Core", null),
        ("Kivora.Platform", "Kivora.Services", null),
        ("Kivora.Analysis", "Kivora.Core", null),
        ("Kivora.Analysis", "Kivora.Services", null),
        ("Kivora.Shell", "Kivora.Core", null),
        ("Kivora.Shell", "Kivora.Services", null),
        ("Kivora.Shell", "Kivora.Platform", null),
        ("Kivora.Shell", "Kivora.Analysis", null),
        ("Kivora.Review", "Kivora.Core", null),
        ("Kivora.Review", "Kivora.Services", null),
        ("Kivora.Review", "Kivora.Platform", null),
        ("Kivora.Review", "Kivora.Analysis", null),
        ("Kivora.Review", "Kivora.Shell", null),
        ("Kivora.Screens", "Kivora.Core", null),
        ("Kivora.Screens", "Kivora.Services", null),
        ("Kivora.Screens", "Kivora.Platform", null),
        ("Kivora.Screens", "Kivora.Analysis", null),
        ("Kivora.Screens", "Kivora.Shell", null),
        ("Kivora.Screens", "Kivora.Review", null),
        (AnyScreen, "Kivora.Core", null),
        (AnyScreen, "Kivora.Services", null),
        (AnyScreen, "Kivora.Platform", null),
        (AnyScreen, "Kivora.Analysis", null),
        (AnyScreen, "Kivora.Shell", null),
        (AnyScreen, "Kivora.Review", null),
        (AnyScreen, "Kivora.Screens", null),
        // The composition root (the state registry beside the program) names every layer.
        ("Kivora", "Kivora.*", null),
        // Known exceptions: one type each, with why it stays.
        ("Kivora.Core.Utils", "Kivora.Platform", "the Utils singleton wraps device, permission and link calls for every screen; splitting it moves all its callers"),
        ("Kivora.Core.Utils", "Kivora.Shell", "link and error-report helpers fall back to the popup when no browser or address is there"),
        ("Kivora.Shell.PageController", "Kivora.Screens.Covid", "the back key closes an open covid detail first, through a field the layout binds"),
        ("Kivora.Screens.ScreenCommon", "Kivora.Screens.Wordbook", "the shared add-to-word-book path puts the word into the word-book list at once"),
        ("Kivora.Screens.Learning.AddWordScriptInLearningContent", "Kivora.Screens.Wordbook", "lesson lines reuse the word-book detail-line template and read its label component"),
        ("Kivora.Screens.Review.HistoryContent", "Kivora.Screens.Dictionary", "the history page reopens a stored look-up on the dictionary page"),
        ("Kivora.Screens.Review.HistoryContent", "Kivora.Screens.Translation", "the history page reopens a stored translation on the translation page"),
    ];

    static readonly Assembly App = typeof(Kivora.Shell.AppStartup).Assembly;

    /// <summary>
    /// A pattern fits by equal namespace, by equal full type name, or by prefix when it ends in
    /// ".*". The type name is passed only for the From side, so a row can single out one using
    /// type, while its To side speaks of namespaces.
    /// </summary>
    static bool Matches(string pattern, string ns, string? typeName = null) =>
        pattern == ns || pattern == typeName
        || (pattern.EndsWith(".*", StringComparison.Ordinal) && ns.StartsWith(pattern[..^1], StringComparison.Ordinal));

    /// <summary>The first row that allows the reference, or -1.</summary>
    static int Allowing(Type from, Type to) =>
        Array.FindIndex(Edges, e => Matches(e.From, from.Namespace!, from.FullName) && Matches(e.To, to.Namespace!));

    [Fact]
    public void No_type_uses_a_layer_above_it_or_another_screen()
    {
        // The set merges repeated findings and sorts them, so the failure message is the same on
        // each run.
        var bad = new SortedSet<string>(StringComparer.Ordinal);
        var used = new HashSet<int>();
        foreach (var t in App.GetTypes())
        {
            // Nested types are judged as part of the type that contains them, so a reference made
            // inside a nested class is charged to its outer type.
            var from = Outermost(t);
            if (!IsApp(from.Namespace)) continue;
            foreach (var r in References(t))
            {
                var to = Outermost(r);
                // The assembly comparison is needed besides IsApp, because a type from another
                // assembly could also live under a Kivora namespace. References within one
                // namespace need no row.
                if (to.Assembly != App || !IsApp(to.Namespace) || to.Namespace == from.Namespace) continue;
                // The first fitting row wins. An exception row whose reference is already covered
                // by an earlier general row is therefore never marked as used and gets reported as
                // stale below.
                int row = Allowing(from, to);
                if (row >= 0) { used.Add(row); continue; }
                bad.Add($"{SourceFile(from)}: {from.FullName} uses {to.FullName} ({from.Namespace} -> {to.Namespace} is not an allowed edge)");
            }
        }
        Assert.True(bad.Count == 0, "references against the layering:\n" + string.Join("\n", bad));

        // An exception the code no longer needs is taken out of the table, so the table stays the truth.
        var stale = Edges.Where((e, i) => e.Why != null && !used.Contains(i)).Select(e => $"{e.From} -> {e.To}").ToList();
        Assert.True(stale.Count == 0, "known exceptions no type needs any more: " + string.Join(", ", stale));
    }

    /// <summary>
    /// The dot in the prefix keeps a namespace such as KivoraX out, and a null namespace gives
    /// false.
    /// </summary>
    static bool IsApp(string? ns) => ns == "Kivora" || ns?.StartsWith("Kivora.", StringComparison.Ordinal) == true;

    /// <summary>Constants compile away, so the using lines are checked too: a file names only layers it may use.</summary>
    [Fact]
    public void Each_file_imports_only_layers_it_may_use()
    {
        var root = Path.Combine(RepoRoot(), "src", "Kivora");
        var bad = new List<string>();
        foreach (var f in SourceFiles(root))
        {
            var text = File.ReadAllText(f);
            // Looks for a file-scoped namespace at the start of a line; a file without one counts
            // as belonging to "Kivora".
            var m = Regex.Match(text, @"^namespace ([\w.]+);", RegexOptions.Multiline);
            string ns = m.Success ? m.Groups[1].Value : "Kivora";
            // Full names of the types the file declares, so that exception rows for one type apply
            // here too: the file declaring Kivora.Core.Utils may import Kivora.Platform, while its
            // neighbours in Kivora.Core may not.
            var declared = Regex.Matches(text, @"\b(?:class|struct|interface|enum|record)\s+(\w+)").Select(d => ns + "." + d.Groups[1].Value).ToList();
            foreach (Match u in Regex.Matches(text, @"^(?:global )?using (?:static )?(Kivora\.[\w.]+);", RegexOptions.Multiline))
            {
                string target = u.Groups[1].Value;
                // The table has no rows for these two namespace families, so their imports are
                // left out of the check.
                if (target.StartsWith("Kivora.Engine", StringComparison.Ordinal) || target.StartsWith("Kivora.LanguageServices", StringComparison.Ordinal)) continue;
                // A using static names a type, not a namespace, and is reduced to the namespace of
                // its outermost type. For a plain namespace GetType returns null and the target
                // stays as written.
                if (App.GetType(target) is { } type) target = Outermost(type).Namespace!;
                // The file's own namespace and Kivora.Core pass without a row.
                if (target == ns || target == "Kivora.Core") continue;
                bool ok = Edges.Any(e => (Matches(e.From, ns) || declared.Contains(e.From)) && Matches(e.To, target));
                if (!ok) bad.Add($"src/Kivora/{Path.GetRelativePath(root, f).Replace('\\', '/')}: using {u.Groups[1].Value} ({ns} -> {target} is not an allowed edge)");
            }
        }
        Assert.True(bad.Count == 0, "using lines against the layering:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void Each_app_file_is_in_the_namespace_of_its_folder()
    {
        var root = Path.Combine(RepoRoot(), "src", "Kivora");
        var wrong = new List<string>();
        foreach (var f in SourceFiles(root))
        {
            var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
            var dirs = rel.Split('/')[..^1];
            // Only the first letter of each folder is raised: screens/wordbook/X.cs must declare
            // Kivora.Screens.Wordbook, and a file directly under the root belongs to Kivora.
            string expect = dirs.Length == 0 ? "Kivora"
                : "Kivora." + string.Join(".", dirs.Select(d => char.ToUpperInvariant(d[0]) + d[1..]));
            var m = Regex.Match(File.ReadAllText(f), @"^namespace ([\w.]+);", RegexOptions.Multiline);
            string actual = m.Success ? m.Groups[1].Value : "Kivora";
            if (actual != expect) wrong.Add($"{rel}: namespace {actual}, folder says {expect}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Turns a type into the top-level type whose namespace is compared. Arrays, pointers and
    /// by-ref types are unwrapped first, then a constructed generic becomes its definition, then
    /// nesting is climbed. Type arguments are lost here, which does no harm because Expand has
    /// already listed them separately.
    /// </summary>
    static Type Outermost(Type t)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (t.IsGenericType && !t.IsGenericTypeDefinition) t = t.GetGenericTypeDefinition();
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// DeclaredOnly keeps inherited members out; they are checked when the walk reaches the type
    /// that declares them.
    /// </summary>
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Collects the raw types from the base, interfaces, fields, events, signatures, locals and
    /// bodies, then lets Expand split them. Properties need no step of their own, since their
    /// accessors are among the methods.
    /// </summary>
    static IEnumerable<Type> References(Type t)
    {
        var found = new List<Type>();
        if (t.BaseType != null) found.Add(t.BaseType);
        found.AddRange(t.GetInterfaces());
        foreach (var f in t.GetFields(All)) found.Add(f.FieldType);
        foreach (var e in t.GetEvents(All)) if (e.EventHandlerType != null) found.Add(e.EventHandlerType);
        foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
        {
            if (m is MethodInfo mi) found.Add(mi.ReturnType);
            found.AddRange(m.GetParameters().Select(p => p.ParameterType));
            var body = m.GetMethodBody();
            // Abstract and extern methods have no body, but their signatures have been recorded by
            // this point.
            if (body == null) continue;
            found.AddRange(body.LocalVariables.Select(l => l.LocalType));
            found.AddRange(BodyTypes(m, body.GetILAsByteArray() ?? []));
        }
        return found.SelectMany(Expand).Distinct();
    }

    /// <summary>
    /// Yields a type and, recursively, its type arguments: Dictionary&lt;string, Foo[]&gt; gives
    /// the dictionary, string and Foo. An open parameter such as T names no concrete type and ends
    /// the branch.
    /// </summary>
    static IEnumerable<Type> Expand(Type t)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (t.IsGenericParameter) yield break;
        yield return t;
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var x in Expand(a)) yield return x;
    }

    /// <summary>
    /// Maps the numeric value of each IL instruction to its description, from which BodyTypes
    /// learns the operand kind. Two-byte instructions begin with 0xFE, so their keys are negative
    /// shorts.
    /// </summary>
    static readonly Dictionary<short, OpCode> Ops = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>The types a method body names through its metadata tokens.</summary>
    static IEnumerable<Type> BodyTypes(MethodBase m, byte[] il)
    {
        // Tokens inside generic code may refer to T of the type or method, and ResolveMember needs
        // these arguments to resolve them.
        var typeArgs = m.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        var found = new List<Type>();
        for (int i = 0; i < il.Length;)
        {
            // The bytes FE 01 become the key 0xFE01 and the position moves on by two; a single
            // byte such as 2A is its own key and moves it by one.
            short code = il[i] == 0xFE ? unchecked((short)(0xFE00 | il[i + 1])) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = Ops[code];
            // The position now stands on the operand, and its exact length matters: one byte too
            // few or too many and operand data would be read as instructions. A switch stores a
            // count and then four bytes per target, so three targets take 4 + 4 * 3 = 16 bytes.
            // Kinds not listed, such as tokens and long branches, take four.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                // A token that cannot be resolved leaves member null; the switch below then
                // matches no case and the walk goes on.
                try { member = m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                switch (member)
                {
                    case Type type: found.Add(type); break;
                    case FieldInfo f: found.Add(f.DeclaringType!); found.Add(f.FieldType); break;
                    // A call records the type owning the method and its generic arguments, so
                    // AddComponent<T> yields T. The parameter and return types of the called
                    // method are not added here.
                    case MethodBase callee:
                        if (callee.DeclaringType != null) found.Add(callee.DeclaringType);
                        if (callee.IsGenericMethod) found.AddRange(callee.GetGenericArguments());
                        break;
                }
            }
            i += size;
        }
        return found;
    }

    /// <summary>
    /// Used only to word a failure. The generic suffix is cut from the name (Foo`1 becomes Foo),
    /// and the namespace must match too, so equal names in different layers stay apart. A partial
    /// type lists all its files.
    /// </summary>
    static string SourceFile(Type t)
    {
        var root = Path.Combine(RepoRoot(), "src", "Kivora");
        var decl = new Regex($@"\b(class|struct|interface|enum|record)\s+{Regex.Escape(t.Name.Split('`')[0])}\b");
        var files = SourceFiles(root).Where(f =>
        {
            var text = File.ReadAllText(f);
            return decl.IsMatch(text) && text.Contains("namespace " + t.Namespace + ";", StringComparison.Ordinal);
        }).Select(f => "src/Kivora/" + Path.GetRelativePath(root, f).Replace('\\', '/')).ToList();
        return files.Count > 0 ? string.Join(", ", files) : "(source not found)";
    }

    /// <summary>
    /// Build folders are recognised in the path below root only, so a checkout that itself lies
    /// under a folder named bin is still searched.
    /// </summary>
    static IEnumerable<string> SourceFiles(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).Replace('\\', '/').Split('/').Any(d => d is "bin" or "obj"))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// Climbs from the test output folder to the nearest parent holding Kivora.slnx, and throws
    /// when the tests run from a place outside the repository.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kivora.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Kivora.slnx not found above " + AppContext.BaseDirectory);
    }
}
