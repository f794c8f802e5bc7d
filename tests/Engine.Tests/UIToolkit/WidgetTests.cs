/*
 * Drives the widgets of one shared form with simulated pointer and keys, and checks their values,
 * events and focus. Each test builds a fresh fixture from Form, finds its fields by name, records
 * what listeners hear and then acts through ui.Driver or by setting properties. The fields sit
 * inside a foldout, so the tests also show that input and change events on a child leave the
 * foldout alone.
 */
using Engine.Input;
using Engine.UIToolkit;

namespace Engine.Tests.UIToolkit;

public sealed class WidgetTests
{
    /// <summary>
    /// Names, ranges and choices here are relied on by the tests: the slider runs from 0 to 10, and
    /// the dropdown starts at index 1, Green.
    /// </summary>
    private const string Form = """
        <UXML>
          <Foldout name="section" text="Section">
            <Toggle name="nested" label="Nested"/>
            <TextField name="field" label="Name"/>
            <Slider name="slider" label="Amount" low-value="0" high-value="10" style="width: 300px"/>
            <DropdownField name="choice" label="Pick" choices="Red,Green,Blue" index="1"/>
            <Button name="go" text="Go"/>
          </Foldout>
        </UXML>
        """;

    [Fact]
    public void ValueChangesReachOnlyTheFieldsOwnListenersAndOnlyWhenTheValueDiffers()
    {
        using var ui = new ToolkitFixture(Form);
        var foldout = ui.Root.Q<Foldout>("section")!;
        var nested = ui.Root.Q<Toggle>("nested")!;
        var heard = new List<string>();
        foldout.RegisterValueChangedCallback(e => heard.Add($"foldout {e.previousValue}->{e.newValue}"));
        // Kept in a variable because unregistering needs the same delegate.
        EventCallback<ChangeEvent<bool>> toggleListener = e => heard.Add($"toggle {e.previousValue}->{e.newValue}");
        nested.RegisterValueChangedCallback(toggleListener);

        nested.value = true;
        nested.value = true;
        // Puts the value back silently, so the next assignment is a real change. Of the four
        // writes, the first and the last are heard.
        nested.SetValueWithoutNotify(false);
        nested.value = true;
        // The foldout's listener also takes bool changes, yet hears nothing from the toggle nested
        // inside it.
        Assert.Equal(["toggle False->True", "toggle False->True"], heard);

        heard.Clear();
        nested.UnregisterValueChangedCallback(toggleListener);
        nested.value = false;
        foldout.value = false;
        foldout.SetValueWithoutNotify(true);
        Assert.Equal(["foldout True->False"], heard);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersRun()
    {
        using var ui = new ToolkitFixture(Form);
        var button = ui.Root.Q<Button>("go")!;
        var ran = new List<int>();
        button.clicked += () => ran.Add(1);
        button.clicked += () => throw new InvalidOperationException("broken handler");
        button.clicked += () => ran.Add(3);
        ui.Driver.Click(button);
        // The second handler throws and the third still runs, so one failure must not end the
        // round.
        Assert.Equal([1, 3], ran);
        Assert.Contains(ui.Host.Logs.Entries, e => e.Message.Contains("broken handler"));
    }

    [Fact]
    public void AButtonInTheFoldoutHeaderTakesTheClickAlone()
    {
        using var ui = new ToolkitFixture(Form);
        var foldout = ui.Root.Q<Foldout>("section")!;
        var clear = new Button { text = "Clear" };
        var cleared = 0;
        clear.clicked += () => cleared++;
        foldout.header.Add(clear);

        ui.Driver.Click(clear);
        Assert.Equal(1, cleared);
        // The header toggles the foldout when clicked; a click on a button inside it must stop at
        // the button.
        Assert.True(foldout.value);

        ui.Driver.Click(foldout.header.labelElement);
        Assert.False(foldout.value);
        ui.Layout();
        Assert.Equal(0, foldout.contentContainer.layout.Height);
        // Once collapsed, the foldout is just as high as its header with the vertical margins.
        Assert.Equal(foldout.header.layout.Height + foldout.header.resolvedStyle.marginTop.value + foldout.header.resolvedStyle.marginBottom.value,
            foldout.layout.Height, 0.5);
    }

    [Fact]
    public void ToggleFlipsOnAClickAnywhereOnIt()
    {
        using var ui = new ToolkitFixture(Form);
        var toggle = ui.Root.Q<Toggle>("nested")!;
        ui.Driver.Click(toggle.labelElement);
        Assert.True(toggle.value);
        ui.Driver.Click(toggle.visualInput);
        Assert.False(toggle.value);
    }

    [Fact]
    public void DisabledElementsAndTheirSubtreeTakeNoInput()
    {
        using var ui = new ToolkitFixture(Form);
        var foldout = ui.Root.Q<Foldout>("section")!;
        var button = ui.Root.Q<Button>("go")!;
        var toggle = ui.Root.Q<Toggle>("nested")!;
        var clicks = 0;
        button.clicked += () => clicks++;
        // Disables the container and not the fields, so the block has to come from an ancestor.
        // The foldout's own value must stay true too: a refused click may not fall through to it.
        foldout.contentContainer.SetEnabled(false);

        ui.Driver.Click(button);
        ui.Driver.Click(toggle);
        Assert.Equal(0, clicks);
        Assert.False(toggle.value);
        Assert.True(foldout.value);

        foldout.contentContainer.SetEnabled(true);
        ui.Driver.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TypingGoesToTheFocusedFieldOneChangePerKeystrokeAndIsHiddenFromTheGame()
    {
        using var ui = new ToolkitFixture(Form);
        var field = ui.Root.Q<TextField>("field")!;
        var changes = new List<string>();
        field.RegisterValueChangedCallback(e => changes.Add(e.newValue));
        // Nothing has focus yet, so the text goes nowhere.
        ui.Driver.Type("ignored");
        Assert.Equal("", field.value);

        ui.Driver.Click(field);
        Assert.True(field.isFocused);
        // Holds T down while the field has focus. The game's own input must report neither the key
        // nor the typed text.
        ui.Driver.Pointer.PressKey(KeyCode.T);
        ui.Driver.Type("ab");
        Assert.False(Engine.Input.Input.GetKey(KeyCode.T));
        Assert.Equal("", Engine.Input.Input.InputString);
        ui.Driver.Pointer.ReleaseKey(KeyCode.T);
        ui.Driver.TapKey(KeyCode.Backspace);
        ui.Driver.Type("c");
        Assert.Equal("ac", field.value);
        // Backspace counts as a change as well: a, ab, back to a, then ac.
        Assert.Equal(["a", "ab", "a", "ac"], changes);

        // Clicking another element takes the focus away, after which a fresh press of T reaches
        // the game again.
        ui.Driver.Click(ui.Root.Q<Button>("go")!);
        Assert.False(field.isFocused);
        ui.Driver.Pointer.PressKey(KeyCode.T);
        ui.Host.Step();
        Assert.True(Engine.Input.Input.GetKey(KeyCode.T));
    }

    [Fact]
    public void SliderFollowsPressAndDragAndStaysWithinMovingBounds()
    {
        using var ui = new ToolkitFixture(Form);
        var slider = ui.Root.Q<Slider>("slider")!;
        // A quarter of the way along 0 to 10 is 2.5, compared to one decimal.
        ui.Driver.Press(slider.visualInput, 0.25f);
        Assert.Equal(2.5f, slider.value, 1);
        ui.Driver.Release();
        // The drag ends at 1.2 of the width, beyond the slider, and the value stops at 10.
        ui.Driver.Drag(slider.visualInput, 0.5f, 1.2f);
        Assert.Equal(10f, slider.value, 3);

        // Lowering the upper bound pulls the value down from 10 to 4 at once.
        slider.highValue = 4;
        Assert.Equal(4f, slider.value);
        // The lower bound now exceeds the upper one. The range is taken as 4 to 8 whichever way
        // round it is given, so 4 stays and 6 is accepted next.
        slider.lowValue = 8;
        Assert.Equal(4f, slider.value);
        slider.value = 6;
        Assert.Equal(6f, slider.value);
        // Non-finite input is ignored for the value and the bound, which stay at 6 and 8.
        slider.value = float.NaN;
        slider.lowValue = float.PositiveInfinity;
        Assert.Equal(6f, slider.value);
        Assert.Equal(8f, slider.lowValue);

        // Bounds in reverse order: left is 8, right is 4.
        ui.Driver.Press(slider.visualInput, 0.0f);
        Assert.Equal(8f, slider.value, 2);
        ui.Driver.Release();
    }

    [Fact]
    public void DropdownOpensAsTheRootsLastChildAndClosesOnAPickOrOutside()
    {
        using var ui = new ToolkitFixture(Form);
        var dropdown = ui.Root.Q<DropdownField>("choice")!;
        Assert.Equal("Green", dropdown.value);
        var picked = new List<string>();
        dropdown.RegisterValueChangedCallback(e => picked.Add(e.newValue));
        // The list opens under the panel's root, outside the document's own tree, so it is looked
        // for there.
        var panelRoot = ui.Root.panel!.visualTree;

        // The list opens on the press, before any release.
        ui.Driver.Press(dropdown.visualInput);
        Assert.True(dropdown.isOpen);
        // One child is the existing content, and the list follows it as the last.
        Assert.Equal(2, panelRoot.hierarchy.childCount);
        var list = Assert.IsType<DropdownList>(panelRoot.hierarchy[1]);
        ui.Driver.Release();
        Assert.NotNull(list.Q(className: DropdownList.innerContainerUssClassName));
        var items = list.Query(className: DropdownList.itemUssClassName);
        Assert.Equal(3, items.Count);
        Assert.All(items, i => Assert.NotNull(i.Q(className: DropdownList.checkmarkUssClassName)));
        // The mark shows on index 1, the current choice Green.
        Assert.True(items[1].Q(className: DropdownList.checkmarkUssClassName)!.visible);

        ui.Driver.Click(items[2]);
        Assert.Equal("Blue", dropdown.value);
        Assert.Equal(2, dropdown.index);
        Assert.False(dropdown.isOpen);
        Assert.Equal(1, panelRoot.hierarchy.childCount);

        ui.Driver.Press(dropdown.visualInput);
        ui.Driver.Release();
        // Input coordinates run from the bottom-left, so this is the bottom-right corner, away
        // from the list. Pressing there closes it without a pick, and picked still holds Blue
        // alone.
        ui.Driver.PressAt(new System.Numerics.Vector2(395, 5));
        ui.Driver.Release();
        Assert.False(dropdown.isOpen);
        Assert.Equal(["Blue"], picked);

        ui.Driver.Pick(dropdown, "Red");
        Assert.Equal("Red", dropdown.value);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void ADropdownShowsNoChoiceForAnIndexOutsideItsList(int index)
    {
        using var ui = new ToolkitFixture(Form);
        var dropdown = ui.Root.Q<DropdownField>("choice")!;
        // Both 5, past the three choices, and -1 end up as -1 with no text shown.
        dropdown.index = index;
        Assert.Equal(-1, dropdown.index);
        Assert.Equal("", ui.Driver.ReadText(dropdown.visualInput));
        dropdown.choices = new List<string>();
        // With no choices left even 0 is out of range, so the value is empty.
        dropdown.index = 0;
        Assert.Equal("", dropdown.value);
    }
}
