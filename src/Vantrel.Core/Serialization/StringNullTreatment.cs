namespace Vantrel.Serialization;

public enum StringNullTreatment
{
    /// <summary>A leaf "null" sets the field to nothing.</summary>
    Default = 0,
    /// <summary>A leaf "null" is the text "null".</summary>
    NullToString = 1,
}
