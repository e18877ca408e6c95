using System.Collections;

namespace Brimvale.Engine.Content;

/// <summary>A field value ready to produce at build time: constants are shared, anything mutable is made fresh.</summary>
internal abstract class ValuePlan
{
    public virtual bool IsConstant => false;

    /// <summary>True when the value merges into what the member holds (nested records keep unnamed defaults).</summary>
    public virtual bool Merges => false;

    public abstract object? Produce(BuildFrame frame, object? current, PlanBuilder builder);
}

internal sealed class ConstantValue(object? value) : ValuePlan
{
    public static readonly ConstantValue Null = new(null);

    public object? Value { get; } = value;
    public override bool IsConstant => true;
    public override object? Produce(BuildFrame frame, object? current, PlanBuilder builder) => Value;
}

/// <summary>An object in the same file (as a GameObject or its Transform).</summary>
internal sealed class ObjectRefValue(Address target, bool asTransform) : ValuePlan
{
    public override object? Produce(BuildFrame frame, object? current, PlanBuilder builder)
    {
        var go = frame.At(target.Chain)?.Objects[target.Index];
        return asTransform ? go?.Transform : go;
    }
}

internal sealed class ComponentRefValue(Address target) : ValuePlan
{
    public override object? Produce(BuildFrame frame, object? current, PlanBuilder builder)
        => frame.At(target.Chain)?.Components[target.Index];
}

internal sealed class ArrayValue(Array? prototype, Func<int, Array> make, Action<Array, int, object?> set, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(BuildFrame frame, object? current, PlanBuilder builder)
    {
        // Every build gets its own array: copies must not share designer lists.
        if (prototype is not null) return prototype.Clone();
        var a = make(items.Length);
        for (int i = 0; i < items.Length; i++) set(a, i, items[i].Produce(frame, null, builder));
        return a;
    }
}

internal sealed class ListValue(Func<int, IList> make, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(BuildFrame frame, object? current, PlanBuilder builder)
    {
        var list = make(items.Length);
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Produce(frame, null, builder));
        return list;
    }
}

/// <summary>A nested record: filled into the member's current instance when it has one, else a new one.</summary>
internal sealed class NestedValue(Func<object> make, FieldAssign[] fields, bool merge, ErrorSite site) : ValuePlan
{
    public override bool Merges => merge;

    public override object? Produce(BuildFrame frame, object? current, PlanBuilder builder)
    {
        var target = current ?? make();
        foreach (var f in fields) f.Apply(target, frame, builder, site);
        return target;
    }
}

/// <summary>
/// One member assignment; a failing setter is reported and the build goes on. A struct kept in
/// arrays: big scenes have tens of thousands, and their error site comes from the owner's.
/// </summary>
internal readonly struct FieldAssign(MemberBinding member, ValuePlan value)
{
    public void Apply(object target, BuildFrame frame, PlanBuilder builder, in ErrorSite owner)
    {
        try
        {
            object? current = value.Merges ? member.Get!(target) : null;
            member.Set(target, value.Produce(frame, current, builder));
        }
        catch (Exception e)
        {
            builder.Report(owner.WithField(member.Name).At("could not be set: " + (e.InnerException ?? e).Message));
        }
    }
}
