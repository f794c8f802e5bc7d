/*
 * Holds the default rules for the built-in widgets as one constant style sheet text and exposes
 * the parsed result. The text is parsed once, in the static initializer of Sheet, and the same
 * StyleSheet instance is returned on each read after that. The rules select on class names, with
 * nested parts reached through child selectors, so renaming a class on a widget also means
 * changing it here.
 */
namespace Engine.UIToolkit;

/// <summary>The built-in look of every widget, below all other style sheets.</summary>
internal static class DefaultTheme
{
    /// <summary>
    /// Some offsets depend on each other. The slider input is 18px high, so the tracker is centred
    /// by 7 + 4 + 7 and the dragger by 1 + 16 + 1. The dragger's left margin of -5px is half its
    /// 10px width, which puts its centre, not its edge, on its left position. Change these sizes
    /// together.
    /// </summary>
    private const string Text = """
        .ui-button {
            background-color: #575757; border-width: 1px; border-color: #2B2B2B; border-radius: 3px;
            padding: 2px 6px; margin: 2px; min-height: 20px;
        }
        .ui-button:hover { background-color: #666666; }
        .ui-base-field { flex-direction: row; margin: 2px; min-height: 20px; }
        .ui-base-field__label { min-width: 110px; padding: 2px; }
        .ui-base-field__input { flex-grow: 1; }
        .ui-toggle > .ui-base-field__input {
            flex-grow: 0; width: 16px; height: 16px; margin: 2px; background-color: #2A2A2A;
            border-width: 1px; border-color: #161616; border-radius: 3px;
        }
        .ui-toggle__checkmark { flex-grow: 1; margin: 2px; border-radius: 2px; }
        .ui-toggle:checked > .ui-base-field__input > .ui-toggle__checkmark { background-color: #4DA3FF; }
        .ui-text-field > .ui-base-field__input {
            background-color: #2A2A2A; border-width: 1px; border-color: #161616; border-radius: 3px; padding: 1px 4px;
        }
        .ui-slider > .ui-base-field__input { height: 18px; }
        .ui-slider__tracker {
            position: absolute; left: 0; right: 0; top: 7px; height: 4px; background-color: #5E5E5E; border-radius: 2px;
        }
        .ui-slider__dragger {
            position: absolute; top: 1px; width: 10px; height: 16px; margin-left: -5px;
            background-color: #A0A0A0; border-radius: 3px;
        }
        .ui-dropdown-field > .ui-base-field__input {
            flex-direction: row; background-color: #515151; border-width: 1px; border-color: #2B2B2B;
            border-radius: 3px; padding: 1px 4px;
        }
        .ui-dropdown-field__text { flex-grow: 1; }
        .ui-dropdown__container-inner {
            background-color: #2E2E2E; border-width: 1px; border-color: #161616; padding: 2px 0;
        }
        .ui-dropdown__item { flex-direction: row; padding: 2px 4px; }
        .ui-dropdown__item:hover { background-color: #3E5F96; }
        .ui-dropdown__checkmark { width: 12px; height: 12px; margin: 2px 4px 0 0; background-image-tint-color: #DDDDDD; }
        .ui-foldout__toggle { margin: 1px 0; }
        .ui-foldout__toggle > .ui-base-field__input { display: none; }
        .ui-foldout__toggle > .ui-base-field__label { min-width: 0; flex-grow: 1; }
        .ui-foldout__arrow { width: 14px; padding: 2px 0; }
        .ui-foldout__content { margin-left: 14px; }
        .ui-scroll-view__viewport { flex-grow: 1; overflow: hidden; }
        .ui-scroll-view__scroller {
            position: absolute; right: 0; top: 0; bottom: 0; width: 6px; background-color: rgba(0, 0, 0, 0.25);
        }
        .ui-scroll-view__thumb { position: absolute; left: 1px; right: 1px; background-color: #8A8A8A; border-radius: 2px; }
        """;

    /// <summary>
    /// A null from Parse becomes an exception here. Because this runs in a static initializer,
    /// callers see it wrapped in a TypeInitializationException, and later uses of the class fail as
    /// well.
    /// </summary>
    public static StyleSheet Sheet { get; } = StyleSheet.Parse(Text, "built-in theme")
                                             ?? throw new InvalidOperationException("The built-in theme does not parse.");
}
