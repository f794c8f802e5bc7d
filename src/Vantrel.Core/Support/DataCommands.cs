/*
 * Both public commands pass their parameter to one generic method, which takes container, key and
 * value from it and hands them to the data service in Core.Data.
 */
namespace Vantrel.Utility;

/// <summary>Data operations that UI events can call; each sets a property of the data service.</summary>
public static class DataCommands
{
    [EventMethod]
    public static void SetStringProperty(SetStringPropertyParam param) => SetProperty(param);

    [EventMethod]
    public static void SetBoolProperty(SetBoolPropertyParam param) => SetProperty(param);

    private static void SetProperty<T>(SetPropertyParam<T> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        var data = Core.Data;
        if (data is null)
        {
            Exceptions.Throw(new InvalidOperationException($"Property '{param.key}' of container '{param.container}' can't be set: the data service is not set."));
            // If Exceptions.Throw returns, the command ends here, before the null service would be
            // used.
            return;
        }

        data.SetProperty(param.container, param.key, param.value);
    }
}
