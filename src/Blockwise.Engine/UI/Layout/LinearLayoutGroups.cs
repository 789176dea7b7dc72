/*
 * Row and column layout share one algorithm, and the two sealed classes only choose the main axis.
 * ChildSizes reduces a child to minimum, preferred and flexible sizes, and Totals combines these
 * for the group, both for its parents' questions and for its own Place. Arrange runs Place once
 * per axis: across the main axis each child is fitted alone, along it the children share the room.
 * Each child gets a slot, which it fills if the group controls its size and is aligned in
 * otherwise.
 */
namespace Blockwise.Engine;

/// <summary>
/// Lines children up along one axis with <see cref="spacing"/> between them. With childControl the group sets the
/// children's sizes (from their minimum, preferred and flexible sizes); without it they keep their own size and the
/// group only places them. Force-expand gives every child at least a flexible share of the free space.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;
    public bool childControlWidth = true, childControlHeight = true;

    protected abstract bool IsVertical { get; }
    int MainAxis => IsVertical ? 1 : 0;

    bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    (float min, float preferred, float flexible) ChildSizes(RectTransform child, int axis)
    {
        float min, preferred, flexible;
        if (Controls(axis))
        {
            min = ChildMin(child, axis);
            preferred = ChildPreferred(child, axis);
            flexible = ChildFlexible(child, axis);
        }
        else
        {
            // Equal minimum and preferred sizes mean an uncontrolled child's slot never shrinks
            // below the child itself.
            min = preferred = NaturalSize(child, axis);
            flexible = 0;
        }
        // A larger flexible value survives, so children with 3 and 1 still split spare room three
        // to one.
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
        return (min, preferred, flexible);
    }

    (float min, float preferred, float flexible) Totals(List<RectTransform> children, int axis)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float min = 0, preferred = 0, flexible = 0;
        bool along = axis == MainAxis;
        foreach (var c in children)
        {
            var s = ChildSizes(c, axis);
            // Along the main axis sizes add up; across it the largest child decides.
            if (along) { min += s.min; preferred += s.preferred; flexible += s.flexible; }
            else { min = MathF.Max(min, s.min); preferred = MathF.Max(preferred, s.preferred); flexible = MathF.Max(flexible, s.flexible); }
        }
        // Children of 100 and 50 with spacing 10 and 20 of padding prefer 100 + 50 + 10 + 20 =
        // 180.
        if (along && children.Count > 1) { float gaps = spacing * (children.Count - 1); min += gaps; preferred += gaps; }
        return (min + pad, preferred + pad, flexible);
    }

    public override float GetPreferredSize(int axis) => Totals(LayoutChildren(), axis).preferred;
    public override float GetMinSize(int axis) => Totals(LayoutChildren(), axis).min;

    protected override void Arrange()
    {
        var children = LayoutChildren();
        // Width goes first because a child's preferred height can depend on the width it has just
        // been given, as with a flexible grid.
        Place(children, 0);
        Place(children, 1);
    }

    void Place(List<RectTransform> children, int axis)
    {
        float size = AxisOf(layoutSize, axis);
        bool control = Controls(axis);
        float alignment = AlignmentOnAxis(axis);

        if (axis != MainAxis)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            foreach (var child in children)
            {
                var (min, preferred, flexible) = ChildSizes(child, axis);
                // With size 200, padding 20, minimum 0 and preferred 80, a flexible child gets 180
                // and any other gets 80. The inner MathF.Max keeps the upper bound from falling
                // below the minimum, which would make Clamp throw. A minimum above the inner room
                // wins, and the child overflows.
                float required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0 ? size : preferred));
                float start = GetStartOffset(axis, required);
                if (control) SetChild(child, axis, start, required);
                else
                {
                    float own = NaturalSize(child, axis);
                    // A child of 80 in a slot of 180 moves by 100 * 0.5 = 50 when centred.
                    SetChild(child, axis, start + (required - own) * alignment, own);
                }
            }
            return;
        }

        var totals = Totals(children, axis);
        float pos = axis == 0 ? padding.left : padding.top;
        float perFlexible = 0;
        float surplus = size - totals.preferred;
        if (surplus > 0)
        {
            // Alignment matters only if no child absorbs the surplus. Padding is subtracted
            // because GetStartOffset adds it again.
            if (totals.flexible == 0) pos = GetStartOffset(axis, totals.preferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else perFlexible = surplus / totals.flexible;
        }
        // Short of room, children shrink from their preferred towards their minimum sizes.
        float minToPreferred = totals.min == totals.preferred ? 1 : Mathf.Clamp01((size - totals.min) / (totals.preferred - totals.min));
        foreach (var child in children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            // Two children with minimum 50 and preferred 100 in a size of 150 get factor 0.5, so
            // 75 each. With room to spare the factor is 1 and flexible shares come on top: a
            // surplus of 90 over weights 2 and 1 adds 60 and 30.
            float childSize = Mathf.LerpUnclamped(min, preferred, minToPreferred) + flexible * perFlexible;
            if (control) SetChild(child, axis, pos, childSize);
            else
            {
                float own = NaturalSize(child, axis);
                SetChild(child, axis, pos + (childSize - own) * alignment, own);
            }
            // Advances by the slot, not the child's own size, so force-expanded children that keep
            // their size are spread out.
            pos += childSize + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Axis 1 is measured down from the top, so the first sibling ends up uppermost.
    /// </summary>
    protected override bool IsVertical => true;
}
