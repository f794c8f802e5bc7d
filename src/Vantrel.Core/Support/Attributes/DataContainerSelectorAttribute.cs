namespace Vantrel.Utility;

/// <summary>An editor choice of data containers; empty at run time, where no data service exists.</summary>
public sealed class DataContainerSelectorAttribute : SelectorAttribute
{
    public string NoDataLabel { get; set; } = "Data service is not installed. Module's parameters have to be saved manually.";
}
