using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Tavizo.Tests.Determinism;

/// <summary>
/// A run's outcome must be the same on every machine and runtime: the code of the rules may not call what
/// differs between them. This reads the rules' compiled code and finds every call to such an API.
/// </summary>
public sealed class RulesCallScanTests
{
    /// <summary>Beside the rules library, the game's code in the namespaces of the rules: the game's rules, the monkeys,
    /// the map's weather and thunder, the pause, the replays, the engine (frame loop, time, random source,
    /// routines, buttons), and the scene data the play scene is built from.</summary>
    public static readonly string[] RulesNamespaces =
        ["Tavizo.Game", "Tavizo.MonkeyActors", "Tavizo.Map", "Tavizo.Pause", "Tavizo.Replays", "Tavizo.Platform"];

    public static readonly string[] RulesTypes =
        ["Tavizo.Scenes.PlayScene", "Tavizo.Scenes.MonkeyPaths", "Tavizo.Scenes.LevelTable", "Tavizo.App.GameSession"];

    /// <summary>APIs whose results differ between machines or runtimes, or between two runs: (type, member),
    /// a member of "*" for every member of the type.</summary>
    private static readonly (string Type, string Member, string Why)[] Denied =
    [
        .. Transcendental("System.Math"), .. Transcendental("System.MathF"),
        .. Transcendental("System.Double"), .. Transcendental("System.Single"),
        ("System.Math", "*Estimate", "an estimate: its bits depend on the processor"),
        ("System.MathF", "*Estimate", "an estimate: its bits depend on the processor"),
        ("System.Double", "*Estimate", "an estimate: its bits depend on the processor"),
        ("System.Single", "*Estimate", "an estimate: its bits depend on the processor"),
        ("System.Double", "Lerp", "fused or not as the processor has it"),
        ("System.Single", "Lerp", "fused or not as the processor has it"),
        .. VectorMaths("System.Numerics.Vector2"), .. VectorMaths("System.Numerics.Vector3"), .. VectorMaths("System.Numerics.Vector4"),
        ("System.Numerics.Vector", "*", "hardware vector paths differ in width and order"),
        ("System.Numerics.Vector`1", "*", "hardware vector paths differ in width and order"),
        ("System.Numerics.Quaternion", "*", "built on sine, cosine and hardware vector paths"),
        ("System.Numerics.Matrix3x2", "*", "built on sine, cosine and hardware vector paths"),
        ("System.Numerics.Matrix4x4", "*", "built on sine, cosine and hardware vector paths"),
        ("System.Numerics.Plane", "*", "hardware vector paths"),
        ("System.Runtime.Intrinsics.*", "*", "hardware instructions that not every machine has"),
        ("System.DateTime", "get_Now", "wall time"), ("System.DateTime", "get_UtcNow", "wall time"), ("System.DateTime", "get_Today", "wall time"),
        ("System.DateTimeOffset", "get_Now", "wall time"), ("System.DateTimeOffset", "get_UtcNow", "wall time"),
        ("System.TimeProvider", "get_System", "wall time"),
        ("System.Diagnostics.Stopwatch", "*", "wall time"),
        ("System.Environment", "get_TickCount", "wall time"), ("System.Environment", "get_TickCount64", "wall time"),
        ("System.String", "GetHashCode", "randomised in every process"),
        ("System.Object", "GetHashCode", "an object's default hash code differs from run to run"),
        ("System.Runtime.CompilerServices.RuntimeHelpers", "GetHashCode", "an object's default hash code differs from run to run"),
        ("System.HashCode", "*", "randomised in every process"),
        ("System.Random", "*", "a source apart from the engine's seeded one"),
        ("System.Security.Cryptography.RandomNumberGenerator", "*", "a source apart from the engine's seeded one"),
        ("System.Guid", "NewGuid", "a source apart from the engine's seeded one"),
        ("System.Threading.Tasks.Parallel", "*", "the order of parallel work differs between runs"),
    ];

    private static IEnumerable<(string, string, string)> Transcendental(string type) =>
        new[] { "Sin", "Cos", "Tan", "SinCos", "Asin", "Acos", "Atan", "Atan2", "Sinh", "Cosh", "Tanh", "Asinh", "Acosh", "Atanh",
                "Exp", "Exp2", "Exp10", "ExpM1", "Log", "Log2", "Log10", "LogP1", "Pow", "Cbrt", "Hypot", "RootN",
                "SinPi", "CosPi", "TanPi", "SinCosPi", "AsinPi", "AcosPi", "AtanPi", "Atan2Pi" }
            .Select(m => (type, m, "not correctly rounded: its last bits differ between platforms and runtimes"));

    private static IEnumerable<(string, string, string)> VectorMaths(string type) =>
        new[] { "Lerp", "Dot", "Length", "LengthSquared", "Distance", "DistanceSquared", "Normalize", "Transform", "TransformNormal",
                "Reflect", "Cross", "FusedMultiplyAdd", "*Estimate" }
            .Select(m => (type, m, "hardware vector paths may sum in another order or fuse a multiply-add"));

    /// <summary>Calls the rules make on purpose, each with why it does not change an outcome.</summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        // A normal run's seed comes from the clock; a replay carries the generator's state instead.
        ["Tavizo.Platform.SeededRandom::FromClock -> System.Environment::get_TickCount"] = "the seed of an unrecorded run",
        // When the replay was recorded: shown in the list of replays, never played.
        ["Tavizo.Replays.Replay::.ctor -> System.DateTime::get_UtcNow"] = "the date of the recording",
        // The key that seals the remembered password on this computer.
        ["Tavizo.Platform.KeyFileCredentialStore::CreateKey -> System.Security.Cryptography.RandomNumberGenerator::GetBytes"] = "a secret key",
        ["Tavizo.Platform.KeyFileCredentialStore::Seal -> System.Security.Cryptography.RandomNumberGenerator::Fill"] = "a secret's nonce",
        // The bot is a player: its slips come from a generator of its own, apart from the game's, and a
        // replay of its run holds the presses it made, not the generator.
        ["Tavizo.App.AutoPlayer::Slip -> System.Random::.ctor"] = "the bot's own slips",
        ["Tavizo.App.AutoPlayer::Slip -> System.Random::NextDouble"] = "the bot's own slips",
    };

    [Fact]
    public void TheRulesCallNothingWhoseResultDiffersBetweenMachines()
    {
        // All of the rules library, and what of the rules' namespaces the game keeps beside it (the session's wiring).
        var found = Calls(typeof(Tavizo.Platform.Engine).Assembly)
            .Concat(Calls(typeof(Tavizo.App.GameSession).Assembly).Where(c => InRules(c.Caller.Type)))
            .Select(c => (c, Why: DeniedWhy(c.Callee)))
            .Where(x => x.Why != null && !Allowed.ContainsKey($"{x.c.Caller.Type}::{x.c.Caller.Method} -> {x.c.Callee.Type}::{x.c.Callee.Method}"))
            .Select(x => $"{x.c.Caller.Type}::{x.c.Caller.Method} calls {x.c.Callee.Type}::{x.c.Callee.Method} ({x.Why})")
            .Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(found.Count == 0, "the rules call what differs between machines:\n" + string.Join("\n", found));
    }

    /// <summary>The scan sees calls through every instruction that names a method, nested and generic types included.</summary>
    [Fact]
    public void TheScanFindsADeniedCallInCompiledCode()
    {
        var calls = Calls(typeof(RulesCallScanTests).Assembly).ToList();
        bool Has(string caller, string callee) => calls.Any(c => c.Caller.Type.EndsWith(caller, StringComparison.Ordinal)
            && $"{c.Callee.Type}::{c.Callee.Method}" == callee && DeniedWhy(c.Callee) != null);
        Assert.True(Has("ScanFixture", "System.MathF::Sin"), "a static call");
        Assert.True(Has("ScanFixture", "System.Diagnostics.Stopwatch::StartNew"), "a call into a denied type");
        // The compiler names the virtual method where it was first declared.
        Assert.True(Has("ScanFixture", "System.Object::GetHashCode"), "a virtual call");
        Assert.True(Has("ScanFixture+Nested", "System.Numerics.Vector2::Lerp"), "a call in a nested type");
        Assert.True(Has("ScanFixture", "System.Math::Pow"), "a method group made into a delegate");
        Assert.False(calls.Any(c => c.Caller.Type.EndsWith("ScanFixture", StringComparison.Ordinal) && c.Callee.Method == "Sqrt" && DeniedWhy(c.Callee) != null),
            "the square root is exact and allowed");
    }

    private static bool InRules(string type)
    {
        foreach (var t in RulesTypes)
            if (type == t || type.StartsWith(t + "+", StringComparison.Ordinal)) return true;
        int dot = type.IndexOf('+') is int plus and >= 0 ? type.LastIndexOf('.', plus) : type.LastIndexOf('.');
        return dot > 0 && RulesNamespaces.Contains(type[..dot]);
    }

    private static string? DeniedWhy((string Type, string Method) callee)
    {
        foreach (var (type, member, why) in Denied)
            if (Matches(callee.Type, type) && Matches(callee.Method, member)) return why;
        return null;
    }

    private static bool Matches(string name, string pattern) =>
        pattern == "*" || (pattern.StartsWith('*') ? name.EndsWith(pattern[1..], StringComparison.Ordinal)
            : pattern.EndsWith(".*", StringComparison.Ordinal) ? name.StartsWith(pattern[..^1], StringComparison.Ordinal) : name == pattern);

    // ---- reading the compiled code ----

    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value, o => o.OperandType);

    private static int OperandSize(OperandType t, ref BlobReader il) => t switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * il.ReadInt32(),
        _ => 4,
    };

    /// <summary>Every (method, method it names) pair of the assembly's code: calls, virtual calls, constructions
    /// and delegates made of a method.</summary>
    private static List<((string Type, string Method) Caller, (string Type, string Method) Callee)> Calls(Assembly assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var md = pe.GetMetadataReader();
        var result = new List<((string, string), (string, string))>();
        foreach (var th in md.TypeDefinitions)
        {
            string typeName = TypeDefName(md, th);
            foreach (var mh in md.GetTypeDefinition(th).GetMethods())
            {
                var method = md.GetMethodDefinition(mh);
                if (method.RelativeVirtualAddress == 0) continue;
                var il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILReader();
                var caller = (typeName, md.GetString(method.Name));
                while (il.RemainingBytes > 0)
                {
                    short code = il.ReadByte();
                    if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                    var operand = Operands[code];
                    if (operand == OperandType.InlineMethod)
                    {
                        var handle = MetadataTokens.EntityHandle(il.ReadInt32());
                        if (MethodName(md, handle) is { } callee) result.Add((caller, callee));
                    }
                    else { int size = OperandSize(operand, ref il); il.Offset += size - (operand == OperandType.InlineSwitch ? 4 : 0); }
                }
            }
        }
        return result;
    }

    private static (string, string)? MethodName(MetadataReader md, EntityHandle h) => h.Kind switch
    {
        HandleKind.MethodDefinition => (TypeDefName(md, md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType()),
                                        md.GetString(md.GetMethodDefinition((MethodDefinitionHandle)h).Name)),
        HandleKind.MemberReference => (TypeName(md, md.GetMemberReference((MemberReferenceHandle)h).Parent),
                                       md.GetString(md.GetMemberReference((MemberReferenceHandle)h).Name)),
        HandleKind.MethodSpecification => MethodName(md, md.GetMethodSpecification((MethodSpecificationHandle)h).Method),
        _ => null,
    };

    private static string TypeName(MetadataReader md, EntityHandle h) => h.Kind switch
    {
        HandleKind.TypeDefinition => TypeDefName(md, (TypeDefinitionHandle)h),
        HandleKind.TypeReference => TypeRefName(md, (TypeReferenceHandle)h),
        HandleKind.TypeSpecification => GenericTypeName(md, md.GetTypeSpecification((TypeSpecificationHandle)h).Signature),
        _ => "",
    };

    private static string TypeDefName(MetadataReader md, TypeDefinitionHandle h)
    {
        var t = md.GetTypeDefinition(h);
        var outer = t.GetDeclaringType();
        return outer.IsNil ? Join(md.GetString(t.Namespace), md.GetString(t.Name)) : TypeDefName(md, outer) + "+" + md.GetString(t.Name);
    }

    private static string TypeRefName(MetadataReader md, TypeReferenceHandle h)
    {
        var t = md.GetTypeReference(h);
        return t.ResolutionScope.Kind == HandleKind.TypeReference
            ? TypeRefName(md, (TypeReferenceHandle)t.ResolutionScope) + "+" + md.GetString(t.Name)
            : Join(md.GetString(t.Namespace), md.GetString(t.Name));
    }

    private static string Join(string ns, string name) => ns.Length == 0 ? name : ns + "." + name;

    /// <summary>The generic type a type specification instantiates (List`1 for List&lt;int&gt;); what it is
    /// instantiated with does not matter here.</summary>
    private static string GenericTypeName(MetadataReader md, BlobHandle signature)
    {
        var blob = md.GetBlobReader(signature);
        if (blob.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance) return "";
        blob.ReadSignatureTypeCode();
        return TypeName(md, blob.ReadTypeHandle());
    }
}

/// <summary>Compiled code with calls the scan must find (it is not part of the rules).</summary>
internal static class ScanFixture
{
    public static float Sine(float x) => MathF.Sin(x);
    public static long Ticks() => System.Diagnostics.Stopwatch.StartNew().ElapsedTicks;
    public static int Hash(string s) => s.GetHashCode();
    public static double Root(double x) => Math.Sqrt(x);
    public static Func<double, double, double> Power() => Math.Pow;

    public static class Nested
    {
        public static System.Numerics.Vector2 Between(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Lerp(a, b, 0.5f);
    }
}
