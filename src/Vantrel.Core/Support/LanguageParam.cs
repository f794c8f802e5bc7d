namespace Vantrel.Utility;

/// <summary>The language a UI event makes active.</summary>
public sealed class LanguageParam : EventParameterComponent
{
    public string language = "";
}
