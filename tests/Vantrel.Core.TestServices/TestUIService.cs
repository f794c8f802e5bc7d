using Vantrel.UI;

namespace Vantrel.TestServices;

/// <summary>A UI service holding the windows the test registers, by key.</summary>
[RequiredServices]
public class TestUIService : CoreService, IUIService
{
    public static Dictionary<string, IWindow> Windows { get; } = [];

    public IWindow? GetWindow(string windowKey) => Windows.GetValueOrDefault(windowKey);

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
