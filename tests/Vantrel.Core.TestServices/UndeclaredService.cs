namespace Vantrel.TestServices;

/// <summary>Declares no dependency at all, so it waits for every slot service that exists.</summary>
public class UndeclaredService : CoreService
{
    public UndeclaredService() => StartLog.Instances.Add(this);

    protected override void Initialize() => StartLog.Add("start " + nameof(UndeclaredService));

    protected override void Deinitialize() => StartLog.Add("stop " + nameof(UndeclaredService));
}
