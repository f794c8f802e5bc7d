/*
 * Forwards device facts to the DeviceState of the current engine context and keeps no values
 * itself. The context is looked up on every access, so once EngineContext.Current changes, the
 * same property reads and writes another context's value. The setters pass values on without
 * checking them.
 */
namespace Engine.App;

/// <summary>What the device says about itself; the device profile overrides the defaults.</summary>
public static class SystemInfo
{
    private static Devices.DeviceState State => EngineContext.Current.Devices;

    public static string DeviceModel
    {
        get => State.DeviceModel;
        set => State.DeviceModel = value;
    }

    public static string DeviceName
    {
        get => State.DeviceName;
        set => State.DeviceName = value;
    }

    public static string OperatingSystem
    {
        get => State.OperatingSystem;
        set => State.OperatingSystem = value;
    }

    public static string DeviceUniqueIdentifier
    {
        get => State.DeviceUniqueIdentifier;
        set => State.DeviceUniqueIdentifier = value;
    }

    public static int ProcessorCount
    {
        get => State.ProcessorCount;
        set => State.ProcessorCount = value;
    }

    public static int SystemMemorySizeMegabytes
    {
        get => State.SystemMemorySizeMegabytes;
        set => State.SystemMemorySizeMegabytes = value;
    }
}
