using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Startup;

/// <summary>The player's sound and haptics settings, read from and written to the store on every access.</summary>
public sealed class DataService : BaseService<DataService>
{
    public const string SoundKey = "IsSoundEnabled";
    public const string HapticKey = "IsHapticEnabled";

    public static bool IsSoundEnabled
    {
        get => SaveService.Get(SoundKey, true);
        set => SaveService.Set(SoundKey, value);
    }

    public static bool IsHapticEnabled
    {
        get => SaveService.Get(HapticKey, true);
        set => SaveService.Set(HapticKey, value);
    }
}
