/*
 * Compiles small snippets in memory against a miniature engine model and checks what the
 * null-check analyzer reports. Each test goes through Analyze, which wraps the snippet in a Probe
 * class, insists that it compiles and returns the analyzer's diagnostics. The tests cover forms
 * that must be reported, forms that must stay silent, a generic type parameter, and several forms
 * together in one method.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Rackside.Analyzers;

namespace Rackside.Tests.Analyzers;

/// <summary>The build check that keeps the null-bypassing forms off engine objects, run over small snippets.</summary>
public class EngineObjectNullCheckTests
{
    // A stand-in for the engine's object model: the check goes by the base type's name, not by our assembly.
    private const string Engine = """
        namespace Rackside.Engine
        {
            public abstract class EngineObject
            {
                public static bool operator ==(EngineObject? a, EngineObject? b) => ReferenceEquals(a, b);
                public static bool operator !=(EngineObject? a, EngineObject? b) => !ReferenceEquals(a, b);
                public override bool Equals(object? o) => ReferenceEquals(this, o);
                public override int GetHashCode() => 0;
                public string name = "";
            }
            public class Component : EngineObject { public Transform transform = null!; public T? Get<T>() where T : Component => null; }
            public sealed class Transform : Component { public Transform? parent; }
            public sealed class GameObject : EngineObject { public bool activeSelf; public void SetActive(bool on) { } }
            public static class EngineObjectExtensions
            {
                public static T? OrNull<T>(this T? o) where T : EngineObject => o;
            }
        }
        """;

    /// <summary>
    /// Leaves the class and method M open for the snippet that follows. The fields offer engine
    /// objects beside a plain class, a string, an interface, a nullable struct and an object, so a
    /// test can show that the static type decides. Probe derives from Component, which lets
    /// snippets use transform.
    /// </summary>
    private const string Prelude = """
        #nullable enable
        using Rackside.Engine;
        public sealed class Thing { public string name = ""; public Thing? next; }
        public interface IAimable { void Aim(); }
        public struct Pose { public int x; }
        public class Probe : Component
        {
            public GameObject? go;
            public Component? comp;
            public Thing? thing;
            public string? text;
            public IAimable? aimable;
            public Pose? pose;
            public object? anything;
            public void M()
            {
        """;

    /// <summary>
    /// Closes M, adds a generic method whose returned expression replaces BODY_G, and closes the
    /// class. Its braces must match those left open by Prelude.
    /// </summary>
    private const string Ending = """

            }
            public T? G<T>(T? t) where T : Component { return BODY_G; }
        }
        """;

    /// <summary>
    /// The default generic body returns the parameter unchanged, so tests about M get no report
    /// from G.
    /// </summary>
    private static ImmutableArray<Diagnostic> Analyze(string body, string genericBody = "t")
    {
        string source = Prelude + body + Ending.Replace("BODY_G", genericBody, StringComparison.Ordinal);
        var trees = new[]
        {
            CSharpSyntaxTree.ParseText(Engine, path: "Engine.cs"),
            CSharpSyntaxTree.ParseText(source, path: "Probe.cs"),
        };
        // The .NET host publishes the paths of the runtime's assemblies under this name. The core
        // ones are enough, because the snippets use basic types and the engine model is compiled
        // from source.
        var refs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p) is "System.Runtime.dll" or "System.Private.CoreLib.dll" or "netstandard.dll")
            .Select(p => MetadataReference.CreateFromFile(p));
        // A library needs no entry point, so the snippet can do without a Main.
        var compilation = CSharpCompilation.Create("Probe", trees, refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // Checked before the analyzer runs: a snippet that does not compile might produce no
        // report, and the tests expecting silence would then pass for the wrong reason. Warnings,
        // such as those for unused variables, are let through.
        var compileErrors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(compileErrors.Count == 0, "snippet does not compile: " + string.Join("; ", compileErrors));
        var withAnalyzer = compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new EngineObjectNullCheckAnalyzer()));
        return withAnalyzer.GetAnalyzerDiagnosticsAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// A null pattern has the same id in an is expression, a switch expression and a switch
    /// statement, and type patterns share RKS0007. In the last row the condition tests t.name and
    /// not t itself, so the pattern is still reported. In the row starting with thing, the plain
    /// class is ignored and only the access through comp counts.
    /// </summary>
    [Theory]
    [InlineData("bool a = go is null;", "RKS0001", "write '== null'")]
    [InlineData("bool a = go is not null;", "RKS0002", "write '!= null'")]
    [InlineData("bool a = comp is not (null);", "RKS0002", "")]
    [InlineData("bool a = transform.parent is null;", "RKS0001", "")]
    [InlineData("var a = comp ?? transform;", "RKS0003", "'!= null'")]
    [InlineData("comp ??= transform;", "RKS0004", "if (x == null)")]
    [InlineData("go?.SetActive(true);", "RKS0005", "'!= null'")]
    [InlineData("var n = comp?.name;", "RKS0005", "")]
    [InlineData("var p = transform.parent?.parent;", "RKS0005", "")]
    [InlineData("if (go is { activeSelf: true }) { }", "RKS0006", "")]
    [InlineData("if (comp is { } c) c.name = \"x\";", "RKS0006", "")]
    [InlineData("int k = go switch { null => 0, _ => 1 };", "RKS0001", "")]
    [InlineData("switch (comp) { case null: break; }", "RKS0001", "")]
    [InlineData("var c = thing?.next is null ? comp?.transform : null;", "RKS0005", "")]
    [InlineData("if (comp is Transform t) t.name = \"x\";", "RKS0007", "OrNull()")]
    [InlineData("bool a = comp is Transform;", "RKS0007", "")]
    [InlineData("bool a = comp is not Transform;", "RKS0007", "")]
    [InlineData("switch (comp) { case Transform t: break; }", "RKS0007", "")]
    [InlineData("int k = comp switch { Transform => 1, _ => 0 };", "RKS0007", "")]
    [InlineData("if (comp is Transform t && t.name != null) { }", "RKS0007", "")]
    public void Each_bypassing_form_on_an_engine_object_is_a_build_error(string body, string id, string advice)
    {
        var found = Analyze(body);
        // Exactly one diagnostic must have the expected id; a report under a different id would
        // not fail this line.
        var d = Assert.Single(found, x => x.Id == id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        Assert.Contains(advice, d.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// A type pattern is accepted when t itself is compared with null afterwards, or when the value
    /// first passes through OrNull. A field typed object may be matched against Component, because
    /// its static type is not an engine object.
    /// </summary>
    [Theory]
    [InlineData("bool a = go == null; bool b = comp != null;")]
    [InlineData("bool a = thing is null; var n = thing?.name ?? \"\"; thing ??= new Thing();")]
    [InlineData("bool a = text is not null; int n = text?.Length ?? 0;")]
    [InlineData("bool a = aimable is null; aimable?.Aim();")]
    [InlineData("bool a = pose is null; int x = pose?.x ?? 0;")]
    [InlineData("bool a = anything is null; bool b = anything is Component;")]
    [InlineData("var p = comp.OrNull()?.transform; var q = go.OrNull() ?? go;")]
    [InlineData("var p = comp.OrNull()?.transform.OrNull() ?? transform;")]
    [InlineData("if (comp is Transform t && t != null) t.name = \"x\";")]
    [InlineData("if (comp.OrNull() is Transform t) t.name = \"x\"; bool b = comp.OrNull() is Transform;")]
    [InlineData("switch (comp.OrNull()) { case Transform t: break; } int k = comp.OrNull() switch { Transform => 1, _ => 0 };")]
    public void Plain_classes_strings_and_sound_checks_are_left_alone(string body)
    {
        // The whole list must be empty, so a report under any id fails the row.
        Assert.Empty(Analyze(body));
    }

    /// <summary>
    /// Here M is left empty and the tested expression goes into G, where T is known only through
    /// its Component constraint.
    /// </summary>
    [Theory]
    [InlineData("t is null ? null : t", "RKS0001")]
    [InlineData("t ?? default", "RKS0003")]
    public void A_type_parameter_bound_to_a_component_counts_as_an_engine_object(string genericBody, string id)
    {
        Assert.Single(Analyze("", genericBody), x => x.Id == id);
    }

    [Fact]
    public void Every_form_in_one_method_is_reported_once_each()
    {
        var found = Analyze("bool a = go is null; bool b = go is not null; var c = comp ?? transform; comp ??= transform; go?.SetActive(false);");
        // Sorting makes the comparison independent of the order in which diagnostics arrive.
        // Comparing full sequences also catches a duplicate or an extra id, which a search for
        // each id would miss.
        Assert.Equal(new[] { "RKS0001", "RKS0002", "RKS0003", "RKS0004", "RKS0005" }, found.Select(d => d.Id).OrderBy(x => x, StringComparer.Ordinal));
    }
}
