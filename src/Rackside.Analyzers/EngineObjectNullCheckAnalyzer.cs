/*
 * Reports C# null tests that bypass the engine object's own == operator, working on Roslyn's
 * operation tree and not on syntax. Initialize ties each operation kind to one callback; the
 * callback asks IsEngineObject about the static type of the tested value, lets some accepted forms
 * through, and reports with the type's short name. Two forms are accepted: a value that comes
 * straight from OrNull(), found by IsOrNull, and a declared name compared with null later in the
 * same && condition, found by CheckedLater. The callbacks are static and share only constants and
 * descriptors, which is what allows them to run concurrently.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Rackside.Analyzers;

/// <summary>
/// A destroyed engine object compares equal to null only through its == operator. Pattern matching, the
/// null-coalescing operators and conditional access test the bare reference and so see a destroyed object
/// as alive. This reports each of those forms on an expression whose static type is an engine object.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineObjectNullCheckAnalyzer : DiagnosticAnalyzer
{
    /// <summary>
    /// Compared with the simple type name only, without the namespace. Renaming the engine's base
    /// class without changing this constant would silence the rules.
    /// </summary>
    public const string EngineObjectTypeName = "EngineObject";
    private const string Category = "Correctness";

    /// <summary>
    /// The {0} in this and the following messages is filled by Show with the static type of the
    /// tested value. Error severity makes a finding fail the build unless configuration lowers it.
    /// </summary>
    public static readonly DiagnosticDescriptor IsNull = new(
        "RKS0001",
        "Null pattern on an engine object",
        "'is null' on '{0}' sees a destroyed object as alive; write '== null'",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor IsNotNull = new(
        "RKS0002",
        "Not-null pattern on an engine object",
        "'is not null' on '{0}' sees a destroyed object as alive; write '!= null'",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor Coalesce = new(
        "RKS0003",
        "'??' on an engine object",
        "'??' on '{0}' keeps a destroyed object; write an explicit '!= null' check (or 'x.OrNull() ?? y')",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor CoalesceAssign = new(
        "RKS0004",
        "'??=' on an engine object",
        "'??=' on '{0}' keeps a destroyed object; write 'if (x == null) x = ...'",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor ConditionalAccess = new(
        "RKS0005",
        "'?.' on an engine object",
        "'?.' on '{0}' reaches into a destroyed object; write an explicit '!= null' check (or 'x.OrNull()?.M()')",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor PropertyPattern = new(
        "RKS0006",
        "Property pattern on an engine object",
        "A property pattern on '{0}' tests the reference and matches a destroyed object; write '!= null' and test the members",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor TypePattern = new(
        "RKS0007",
        "Type pattern on an engine object",
        "A type pattern on '{0}' tests the reference and matches a destroyed object; match on 'x.OrNull()' or test the result '!= null' in the same condition",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Roslyn rejects a report whose descriptor is not listed here, so a new rule has to be added
    /// to this array as well.
    /// </summary>
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics { get; } =
        ImmutableArray.Create(IsNull, IsNotNull, Coalesce, CoalesceAssign, ConditionalAccess, PropertyPattern, TypePattern);

    public override void Initialize(AnalysisContext context)
    {
        // Generated code is neither analysed nor reported on.
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterOperationAction(OnConstantPattern, OperationKind.ConstantPattern);
        context.RegisterOperationAction(OnRecursivePattern, OperationKind.RecursivePattern);
        // 'x is T t' arrives as a declaration pattern and 'case T:' as a type pattern; a plain 'x
        // is T' is not a pattern at all but an IsType operation, hence the separate registration
        // below.
        context.RegisterOperationAction(OnTypePattern, OperationKind.DeclarationPattern, OperationKind.TypePattern);
        context.RegisterOperationAction(OnIsType, OperationKind.IsType);
        context.RegisterOperationAction(OnCoalesce, OperationKind.Coalesce);
        context.RegisterOperationAction(OnCoalesceAssignment, OperationKind.CoalesceAssignment);
        context.RegisterOperationAction(OnConditionalAccess, OperationKind.ConditionalAccess);
    }

    private static void OnConstantPattern(OperationAnalysisContext ctx)
    {
        var pattern = (IConstantPatternOperation)ctx.Operation;
        // InputType is the static type of the value being matched. There is no OrNull() exemption
        // here, nor in OnRecursivePattern.
        if (!IsNullConstant(pattern.Value) || !IsEngineObject(pattern.InputType)) return;
        // "not null" is one negation (possibly parenthesised) above the constant.
        bool negated = false;
        // Each negation flips the flag: 'not null' ends true and reports IsNotNull, while 'not not
        // null' ends false and reports IsNull.
        for (var p = pattern.Parent; p is INegatedPatternOperation; p = p.Parent) negated = !negated;
        ctx.ReportDiagnostic(Diagnostic.Create(negated ? IsNotNull : IsNull, Enclosing(pattern).Syntax.GetLocation(), Show(pattern.InputType)));
    }

    /// <summary>
    /// Covers '{ }' and '{ Member: ... }'. A nested property pattern is an operation of its own and
    /// is judged by its own input type.
    /// </summary>
    private static void OnRecursivePattern(OperationAnalysisContext ctx)
    {
        var pattern = (IRecursivePatternOperation)ctx.Operation;
        if (!IsEngineObject(pattern.InputType)) return;
        ctx.ReportDiagnostic(Diagnostic.Create(PropertyPattern, pattern.Syntax.GetLocation(), Show(pattern.InputType)));
    }

    private static void OnTypePattern(OperationAnalysisContext ctx)
    {
        var pattern = (IPatternOperation)ctx.Operation;
        // The input type decides, not the type tested for: with an input declared as object, 'o is
        // T t' is not reported even if T is an engine type.
        if (!IsEngineObject(pattern.InputType)) return;
        var test = Enclosing(pattern);
        if (IsOrNull(MatchedValue(test))) return;
        // Only a pattern that declares a local can be excused by a later check; a discard or a
        // bare type leaves no name to compare with null.
        if (pattern is IDeclarationPatternOperation { DeclaredSymbol: ILocalSymbol local } && CheckedLater(test, local)) return;
        ctx.ReportDiagnostic(Diagnostic.Create(TypePattern, pattern.Syntax.GetLocation(), Show(pattern.InputType)));
    }

    /// <summary>
    /// Handles 'x is T' without a name. With no local to check later, OrNull() is the only way past
    /// it, and it reports under the same rule as the type patterns.
    /// </summary>
    private static void OnIsType(OperationAnalysisContext ctx)
    {
        var op = (IIsTypeOperation)ctx.Operation;
        if (!IsEngineObject(op.ValueOperand.Type) || IsOrNull(op.ValueOperand)) return;
        ctx.ReportDiagnostic(Diagnostic.Create(TypePattern, op.Syntax.GetLocation(), Show(op.ValueOperand.Type)));
    }

    /// <summary>What the pattern is matched against: the 'x' of 'x is ...', of 'switch (x)' or 'x switch { ... }'.</summary>
    private static IOperation? MatchedValue(IOperation test) => test switch
    {
        IIsPatternOperation isPattern => isPattern.Value,
        IPatternCaseClauseOperation clause => (clause.Parent?.Parent as ISwitchOperation)?.Value,
        ISwitchExpressionArmOperation arm => (arm.Parent as ISwitchExpressionOperation)?.Value,
        _ => null,
    };

    /// <summary>'x is T t &amp;&amp; t != null': the declared name is compared with null further along the same condition.</summary>
    private static bool CheckedLater(IOperation test, ILocalSymbol local)
    {
        // Climbs from the test through the enclosing binary operators. 'x is T t && a && t !=
        // null' groups as '(x is T t && a) && t != null': the first step searches 'a' and finds
        // nothing, the second searches 't != null' and succeeds. The climb ends at the first
        // parent that is not a binary operator, so a check inside the if body does not count.
        for (IOperation? op = test; op?.Parent is IBinaryOperation both; op = op.Parent)
        {
            // Only the right side of an && whose left side holds the test is evaluated after a
            // successful match. In 'a && x is T t' the test is on the right, so that level is
            // skipped and the climb goes on.
            if (both.OperatorKind != BinaryOperatorKind.ConditionalAnd || both.LeftOperand != op) continue;
            foreach (var d in both.RightOperand.DescendantsAndSelf())
            {
                // Accepts 't != null' and 'null != t' at any depth of the right operand; the
                // operator has to be !=.
                if (d is IBinaryOperation { OperatorKind: BinaryOperatorKind.NotEquals } cmp
                    && (IsLocal(cmp.LeftOperand, local) && IsNullConstant(cmp.RightOperand) || IsLocal(cmp.RightOperand, local) && IsNullConstant(cmp.LeftOperand)))
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Comparing a derived type through the base class's operator wraps the local in an implicit
    /// conversion, so conversions are peeled off before the symbols are compared.
    /// </summary>
    private static bool IsLocal(IOperation value, ILocalSymbol local)
    {
        var v = value;
        while (v is IConversionOperation c) v = c.Operand;
        return v is ILocalReferenceOperation r && SymbolEqualityComparer.Default.Equals(r.Local, local);
    }

    private static void OnCoalesce(OperationAnalysisContext ctx)
    {
        var op = (ICoalesceOperation)ctx.Operation;
        if (!IsEngineObject(op.Value.Type) || IsOrNull(op.Value)) return;
        ctx.ReportDiagnostic(Diagnostic.Create(Coalesce, op.Syntax.GetLocation(), Show(op.Value.Type)));
    }

    private static void OnCoalesceAssignment(OperationAnalysisContext ctx)
    {
        var op = (ICoalesceAssignmentOperation)ctx.Operation;
        // The left side of '??=' is a place to assign to, so OrNull() is not looked for here.
        if (!IsEngineObject(op.Target.Type)) return;
        ctx.ReportDiagnostic(Diagnostic.Create(CoalesceAssign, op.Syntax.GetLocation(), Show(op.Target.Type)));
    }

    private static void OnConditionalAccess(OperationAnalysisContext ctx)
    {
        var op = (IConditionalAccessOperation)ctx.Operation;
        // Operation is the part before '?.'. In 'a?.b?.c' the second link is a nested conditional
        // access with its own callback, so a and b are judged separately.
        if (!IsEngineObject(op.Operation.Type) || IsOrNull(op.Operation)) return;
        ctx.ReportDiagnostic(Diagnostic.Create(ConditionalAccess, op.Syntax.GetLocation(), Show(op.Operation.Type)));
    }

    /// <summary>The test the pattern belongs to ('x is ...', a switch arm or case), where the report reads best.</summary>
    private static IOperation Enclosing(IOperation pattern)
    {
        // Climbs out of 'not', 'and' and 'or' patterns, then takes one step more to the owner of
        // the whole pattern. Inside a property pattern the climb stops at the member's subpattern,
        // which is not itself a pattern operation.
        var op = pattern;
        while (op.Parent is IPatternOperation) op = op.Parent;
        return op.Parent ?? op;
    }

    /// <summary>
    /// These two names have to match the engine's extension method and its class; if either is
    /// renamed there, calls to it lose their exemption and are reported.
    /// </summary>
    public const string OrNullMethodName = "OrNull";
    public const string OrNullContainerName = "EngineObjectExtensions";

    /// <summary>The engine's OrNull() turns a destroyed object into a real null, so the null operators are sound on its result.</summary>
    private static bool IsOrNull(IOperation? value)
    {
        if (value is null) return false;
        var v = value;
        while (v is IConversionOperation c) v = c.Operand;
        // a?.b.OrNull(): the chain's value is what its last link gives.
        while (v is IConditionalAccessOperation chain) v = chain.WhenNotNull;
        // Only the outermost call counts: 'x.OrNull()' passes, but a member read from its result
        // does not.
        return v is IInvocationOperation call
            && call.TargetMethod.Name == OrNullMethodName
            && call.TargetMethod.ContainingType?.Name == OrNullContainerName;
    }

    private static bool IsNullConstant(IOperation value)
    {
        // A null literal usually sits under a conversion to the other operand's type. HasValue
        // separates a constant that is null from an expression that has no constant value.
        var v = value;
        while (v is IConversionOperation c) v = c.Operand;
        return v.ConstantValue.HasValue && v.ConstantValue.Value is null;
    }

    private static string Show(ITypeSymbol? t) => t?.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat) ?? "?";

    /// <summary>True for the engine's object base and anything deriving from it, including type parameters bound to it.</summary>
    public static bool IsEngineObject(ITypeSymbol? type) => IsEngineObject(type, 0);

    private static bool IsEngineObject(ITypeSymbol? type, int depth)
    {
        // Depth counts steps through type parameter constraints, not base classes. With 'where T :
        // U where U : Rack', T is looked at with depth 0, U with 1 and Rack with 2; the cap keeps
        // the recursion finite.
        if (type is null || depth > 8) return false;
        if (type is ITypeParameterSymbol tp)
        {
            // One engine constraint is enough. A parameter with only 'where T : class' has no
            // constraint types and gives false.
            foreach (var c in tp.ConstraintTypes)
            {
                if (IsEngineObject(c, depth + 1)) return true;
            }
            return false;
        }
        // Interfaces stop here, so a value typed as an interface is not reported even when an
        // engine object implements it.
        if (type.TypeKind != TypeKind.Class) return false;
        // Starts at the type itself, so the engine base class counts as well as its descendants.
        for (var t = type as INamedTypeSymbol; t is not null; t = t.BaseType)
        {
            // A class of this name nested inside another type does not count.
            if (t.Name == EngineObjectTypeName && t.ContainingType is null) return true;
        }
        return false;
    }
}
