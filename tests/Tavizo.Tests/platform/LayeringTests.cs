using System.Reflection;
using System.Reflection.Emit;
using System.Xml.Linq;
using Tavizo.Platform;
using Tavizo.Tests.Desktop;

namespace Tavizo.Tests.Platform;

/// <summary>The projects reference each other one way, the engine layer knows nothing of the game, and the
/// window host no game rule: read from the project files and the compiled code (signatures and method
/// bodies alike), so that a reference the wrong way fails here.</summary>
public sealed class LayeringTests
{
    /// <summary>Which project of src/ may reference which. The contract references nothing of ours, so that
    /// the backend and the server never need the game; the rules library only the contract, so that the server
    /// can play a run without the game; only the desktop program puts game and backend together.</summary>
    private static readonly Dictionary<string, string[]> MayReference = new()
    {
        ["Tavizo.Contract"] = [],
        ["Tavizo.Rules"] = ["Tavizo.Contract"],
        ["Tavizo"] = ["Tavizo.Contract", "Tavizo.Rules"],
        ["Tavizo.Backend"] = ["Tavizo.Contract"],
        // The server replays survival runs by the game's rules, in processes of its own.
        ["Tavizo.Server"] = ["Tavizo.Backend", "Tavizo.Rules"],
        ["Tavizo.Desktop"] = ["Tavizo", "Tavizo.Backend"],
    };

    [Fact]
    public void ProjectReferencesRunOneWay()
    {
        string root = PublishedBuildTests.RepositoryRoot();
        var projects = Directory.GetFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f), f => XDocument.Load(f));
        // A new project takes its place in the table, and in the solution.
        Assert.Equal(MayReference.Keys.Order(StringComparer.Ordinal), projects.Keys.Order(StringComparer.Ordinal));
        var solution = XDocument.Load(Path.Combine(root, "Tavizo.slnx")).Descendants("Project").Select(p => (string)p.Attribute("Path")!).ToList();
        Assert.All(projects.Keys, name => Assert.Contains($"src/{name}/{name}.csproj", solution));

        var references = projects.ToDictionary(p => p.Key, p => (IReadOnlyCollection<string>)p.Value.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(((string)r.Attribute("Include")!).Replace('\\', '/'))).ToList());
        Assert.Empty(WrongWay(references));
        // Nor does a project compile another's files into itself.
        Assert.Empty(projects.SelectMany(p => p.Value.Descendants("Compile").Select(c => (string?)c.Attribute("Include"))
            .Where(i => i != null && i.Contains("..")).Select(i => $"{p.Key} compiles {i}")));
    }

    [Fact]
    public void CompiledAssembliesReferenceOnlyWhatTheirProjectsMay()
    {
        Assembly[] built = [typeof(Tavizo.App.GameSettings).Assembly, typeof(Engine).Assembly, typeof(Tavizo.App.GameSession).Assembly,
            typeof(Tavizo.Backend.EmbeddedCloud).Assembly,
            typeof(Tavizo.Server.ServerBackend).Assembly, typeof(Tavizo.Desktop.Host.FrameStats).Assembly];
        Assert.Equal(MayReference.Keys.Order(StringComparer.Ordinal), built.Select(a => a.GetName().Name!).Order(StringComparer.Ordinal));
        // A compiled assembly names the assemblies whose code it uses, its references' references included.
        var references = built.ToDictionary(a => a.GetName().Name!, a => (IReadOnlyCollection<string>)a.GetReferencedAssemblies()
            .Select(r => r.Name!).Where(MayReference.ContainsKey).ToList());
        Assert.Empty(WrongWay(references));
    }

    [Fact]
    public void AReferenceTheWrongWayIsReported()
    {
        var references = new Dictionary<string, IReadOnlyCollection<string>>
        {
            ["Tavizo.Backend"] = ["Tavizo.Contract", "Tavizo"],
            // Down the table, past the backend: allowed.
            ["Tavizo.Server"] = ["Tavizo.Backend", "Tavizo.Contract"],
            ["Tavizo.Desktop"] = ["Tavizo", "Tavizo.Server"],
            ["Tavizo.Tools"] = [],
        };
        Assert.Equal(["Tavizo.Backend -> Tavizo", "Tavizo.Desktop -> Tavizo.Server", "Tavizo.Tools is not in the table"], WrongWay(references));
    }

    /// <summary>The references the table does not allow, directly or through the references it allows.</summary>
    private static List<string> WrongWay(IReadOnlyDictionary<string, IReadOnlyCollection<string>> references)
    {
        HashSet<string> Allowed(string project)
        {
            var allowed = new HashSet<string>(MayReference[project]);
            for (var next = allowed.ToList(); next.Count > 0;)
                next = next.SelectMany(p => MayReference[p]).Where(allowed.Add).ToList();
            return allowed;
        }
        return references.SelectMany(p => MayReference.ContainsKey(p.Key)
                ? p.Value.Where(r => !Allowed(p.Key).Contains(r)).Select(r => $"{p.Key} -> {r}")
                : [$"{p.Key} is not in the table"])
            .Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void TheScannerSeesReferencesInMethodBodies()
    {
        // The picture store reaches the sprites only in the body of its static constructor.
        Assert.Contains(typeof(Sprite), ReferencedBy(typeof(Tavizo.Content.PictureStore)));
        Assert.Contains(typeof(Tavizo.Game.DataHolder), ReferencedBy(typeof(Tavizo.Game.LevelLoader)));
    }

    [Fact]
    public void NoEngineTypeReferencesTheGame()
    {
        // The engine core in the rules library, and the platform clients the game keeps (credentials, ads, backend).
        var rules = typeof(Engine).Assembly;
        var game = typeof(Tavizo.App.GameSession).Assembly;
        Assert.Empty(WrongWay(rules, "Tavizo.Platform", t => (t.Assembly == rules || t.Assembly == game) && t.Namespace is { } ns && ns != "Tavizo.Platform"));
        Assert.Empty(WrongWay(game, "Tavizo.Platform", t => t.Assembly == game && t.Namespace is { } ns && ns != "Tavizo.Platform"));
    }

    /// <summary>What of the contract the rules may use: reading a file within a size bound. None of the backend's
    /// clients, calls or values.</summary>
    private static readonly string[] RulesUseOfTheContract = ["Tavizo.Frontend.AtomicFile"];

    [Fact]
    public void TheRulesUseOnlyTheRuntimeAndTheirOwnCode()
    {
        // Every type the rules' code names is the runtime's or the rules' own: nothing of the game's scenes,
        // painters, menus, services or board, whose namespaces the rules share for a few of their types.
        var rules = typeof(Engine).Assembly;
        var contract = typeof(Tavizo.App.GameSettings).Assembly;
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location);
        var outside = rules.GetTypes()
            .SelectMany(t => ReferencedBy(t).Where(r => r.Assembly != rules
                && !(r.Assembly == contract && RulesUseOfTheContract.Contains(r.FullName))
                && Path.GetDirectoryName(r.Assembly.Location) != runtime)
                .Select(r => $"{t.FullName} -> {r.FullName} ({r.Assembly.GetName().Name})"))
            .Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.Empty(outside);
        Assert.All(rules.GetReferencedAssemblies(), a => Assert.True(a.Name == "Tavizo.Contract" || IsRuntime(a), $"the rules reference {a.Name}"));
    }

    private static bool IsRuntime(AssemblyName name) =>
        Assembly.Load(name).Location is { Length: > 0 } at && Path.GetDirectoryName(at) == Path.GetDirectoryName(typeof(object).Assembly.Location);

    [Fact]
    public void TheDesktopHostsReferenceNoGameState()
    {
        // The hosts build the game's scenes and start its session, but what a run holds is the scenes' business.
        string[] rules = ["Tavizo.Game", "Tavizo.MonkeyActors", "Tavizo.Map"];
        foreach (var layer in new[] { "Tavizo.Desktop.Host", "Tavizo.Desktop.Rendering" })
            Assert.Empty(WrongWay(typeof(Tavizo.Desktop.Host.FrameStats).Assembly, layer, t => rules.Contains(t.Namespace)));
    }

    private static List<string> WrongWay(Assembly assembly, string layer, Func<Type, bool> forbidden) =>
        assembly.GetTypes()
            .Where(t => t.Namespace == layer)
            .SelectMany(t => ReferencedBy(t).Where(forbidden).Select(r => $"{t.FullName} -> {r.FullName}"))
            .Distinct().Order(StringComparer.Ordinal).ToList();

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type a type's own declaration and code name: base, interfaces, fields, signatures, and the
    /// types, fields and methods its method bodies use. Generic arguments, arrays and references unwrapped.</summary>
    private static HashSet<Type> ReferencedBy(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null || t.IsGenericParameter) return;
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a);
                t = t.GetGenericTypeDefinition();
            }
            found.Add(t);
        }
        void AddMember(MemberInfo? m)
        {
            switch (m)
            {
                case Type t: Add(t); break;
                case FieldInfo f: Add(f.DeclaringType); Add(f.FieldType); break;
                case MethodBase mb:
                    Add(mb.DeclaringType);
                    if (mb is MethodInfo mi) { Add(mi.ReturnType); if (mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) Add(a); }
                    foreach (var p in mb.GetParameters()) Add(p.ParameterType);
                    break;
            }
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(Declared)) Add(f.FieldType);
        foreach (var p in type.GetProperties(Declared)) Add(p.PropertyType);
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            AddMember(m);
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var l in body.LocalVariables) Add(l.LocalType);
            var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
            var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
            foreach (int token in TokensIn(body.GetILAsByteArray()!))
                AddMember(type.Module.ResolveMember(token, typeArgs, methodArgs));
        }
        foreach (var nested in type.GetNestedTypes(Declared)) found.UnionWith(ReferencedBy(nested));
        return found;
    }

    /// <summary>The metadata tokens of the instructions that name a type, field or method.</summary>
    private static IEnumerable<int> TokensIn(byte[] il)
    {
        for (int at = 0; at < il.Length;)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    yield return BitConverter.ToInt32(il, at);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: at += 1; break;
                case OperandType.InlineVar: at += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: at += 8; break;
                default: at += 4; break;
            }
        }
    }
}
