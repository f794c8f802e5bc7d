/*
 * Supplies panels for the tester GUI's tests to open, among them ordinary ones, one whose
 * constructor throws, one whose fill throws, one that runs a test's code while filling and two
 * marked as not visible by default. They report through static members of PanelRecord, so its
 * state is shared between panels and tests. A fill that succeeds adds the panel's name to Fills,
 * which lets a test check which panels were filled, in what order and how often.
 */
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Panels;

/// <summary>Lower-case first letter: a culture-aware order lists it before "Beta", a character-code order after.</summary>
public sealed class AlphaPanel : ITesterGUIFoldout, IStartOnTesterGUIServiceInitialize
{
    public AlphaPanel() => PanelRecord.Created++;

    public string Name => "alpha";

    public void FillContent(IElementFactory factory)
    {
        PanelRecord.Fills.Add(Name);
        factory.AddLabel("alpha content");
    }

    public void OnInitialize() => PanelRecord.Initialized++;

    public void OnDeinitialize() => PanelRecord.Deinitialized++;
}

public sealed class BetaPanel : ITesterGUIFoldout
{
    public string Name => "Beta";

    public void FillContent(IElementFactory factory)
    {
        PanelRecord.Fills.Add(Name);
        factory.AddLabel("Beta content");
    }
}

public sealed class ThrowingConstructorPanel : ITesterGUIFoldout
{
    /// <summary>
    /// Throws before an instance exists, so Name and FillContent can never be called on this type.
    /// </summary>
    public ThrowingConstructorPanel() => throw new InvalidOperationException("panel cannot be made");

    public string Name => "never";

    public void FillContent(IElementFactory factory)
    {
    }
}

public sealed class FailingFillPanel : ITesterGUIFoldout
{
    public string Name => "Failing fill";

    public void FillContent(IElementFactory factory) => throw new InvalidOperationException("fill broke");
}

public sealed class SlowPanel : ITesterGUIFoldout
{
    public string Name => "Slow";

    public void FillContent(IElementFactory factory)
    {
        // Recorded before the callback runs, so code in DuringSlowFill already finds this fill in
        // the list.
        PanelRecord.Fills.Add(Name);
        PanelRecord.DuringSlowFill?.Invoke();
    }
}

[DefaultVisibility(false)]
public sealed class HiddenPanel : ITesterGUIFoldout
{
    public string Name => "Hidden";

    public void FillContent(IElementFactory factory) => PanelRecord.Fills.Add(Name);
}

[DefaultVisibility(false)]
public sealed class OtherHiddenPanel : ITesterGUIFoldout
{
    public string Name => "Other hidden";

    public void FillContent(IElementFactory factory) => PanelRecord.Fills.Add(Name);
}
