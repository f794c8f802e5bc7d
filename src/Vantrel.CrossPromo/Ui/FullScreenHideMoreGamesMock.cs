using Engine;
using Engine.UIToolkit;

namespace Vantrel.CrossPromo;

/// <summary>
/// A stand-in full-screen page for trying the more-games flow in a scene: the first button of its layout document
/// reports <see cref="Clicked"/> and closes the page. It outlives scene loads, as a page over the game would.
/// </summary>
public sealed class FullScreenHideMoreGamesMock : Behaviour
{
    private Button? button;

    public event Action? Clicked;

    // After every document of the object has built its tree on enable.
    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        button = GetComponent<UIDocument>()?.rootVisualElement?.Q<Button>();
        if (button != null)
            button.clicked += OnClicked;
    }

    protected override void OnDestroy()
    {
        if (button != null)
            button.clicked -= OnClicked;
    }

    private void OnClicked()
    {
        Clicked?.Invoke();
        Destroy(GameObject);
    }
}
