/*
 * Lists three selection modes; None is zero, hence the default.
 */
namespace Engine.UIToolkit;

public enum SelectionType
{
    None,
    Single,
    Multiple,
}
