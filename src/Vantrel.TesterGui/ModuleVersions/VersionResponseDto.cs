namespace Vantrel.TesterGUI;

/// <summary>The version report's answer body.</summary>
[Serializable]
public class VersionResponseDto
{
    public List<CoreModuleDataWithStatus> entries = [];
}
