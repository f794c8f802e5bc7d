/*
 * Builds the layer that DropdownField.Open adds to the panel root, with one clickable item per
 * choice. The constructor does all the work: it reads the field's bounds once, places the
 * container below them and wires the events. The list holds no choice itself; a click goes to the
 * field's Pick, which closes the list before setting the value.
 */
namespace Engine.UIToolkit;

/// <summary>
/// The open list of a dropdown: a layer over the whole panel (a press on it outside the items closes the list)
/// holding the item container under the field; each item has a check mark and a label.
/// </summary>
public sealed class DropdownList : VisualElement
{
    public const string ussClassName = "ui-dropdown";
    public const string innerContainerUssClassName = "ui-dropdown__container-inner";
    public const string itemUssClassName = "ui-dropdown__item";
    public const string checkmarkUssClassName = "ui-dropdown__checkmark";
    public const string itemLabelUssClassName = "ui-dropdown__label";

    internal DropdownList(DropdownField field, IReadOnlyList<string> choices, int selected)
    {
        AddToClassList(ussClassName);
        style.position = Position.Absolute;
        style.left = 0;
        style.top = 0;
        style.right = 0;
        style.bottom = 0;
        // Read once, so the list does not follow a field that moves while it is open. An input at
        // X 10, Y 20, 40 wide and 22 high gives left 10, top 42 and the minimum width 60.
        var anchor = field.visualInput.worldBound;
        container = new VisualElement();
        container.AddToClassList(innerContainerUssClassName);
        container.style.position = Position.Absolute;
        container.style.left = anchor.X;
        container.style.top = anchor.Y + anchor.Height;
        container.style.width = Math.Max(anchor.Width, 60);
        hierarchy.Add(container);
        for (var i = 0; i < choices.Count; i++)
        {
            // A copy per item: handlers capturing i itself would share one variable and later pass
            // choices.Count.
            var choice = i;
            var item = new VisualElement();
            item.AddToClassList(itemUssClassName);
            var check = new VisualElement { pickingMode = PickingMode.Ignore };
            check.AddToClassList(checkmarkUssClassName);
            check.style.backgroundImage = CheckmarkTexture.Get();
            // With selected at -1 no item shows its tick.
            check.visible = i == selected;
            var text = new Label(choices[i]) { pickingMode = PickingMode.Ignore };
            text.AddToClassList(itemLabelUssClassName);
            item.Add(check);
            item.Add(text);
            item.RegisterCallback<ClickEvent>(evt =>
            {
                evt.StopPropagation();
                field.Pick(choice);
            });
            container.Add(item);
        }
        RegisterCallback<PointerDownEvent>(evt =>
        {
            // Presses on items bubble up to here too; closing on those would remove the list
            // before the click could pick.
            if (evt.target == this) field.Close();
        });
    }

    public VisualElement container { get; }
}
