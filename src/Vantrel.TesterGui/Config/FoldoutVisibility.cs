using System.Reflection;

namespace Vantrel.TesterGUI;

/// <summary>Which panels the overlay lists.</summary>
public class FoldoutVisibility
{
    public List<FoldoutVisibilityPreference> foldoutStatus = [];

    /// <summary>The first entry named like the type's short name decides; without one, the type's default.</summary>
    public bool ShouldDisplayFoldout(Type foldoutType)
    {
        var entry = foldoutStatus.FirstOrDefault(status => status.foldoutName == foldoutType.Name);
        return entry?.enabled ?? GetDefaultEnabledStatus(foldoutType);
    }

    public static bool GetDefaultEnabledStatus(Type foldoutType) =>
        foldoutType.GetCustomAttribute<DefaultVisibilityAttribute>(inherit: true)?.enabledByDefault ?? true;
}
