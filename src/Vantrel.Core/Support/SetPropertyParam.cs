namespace Vantrel.Utility;

/// <summary>The container, key and value of a data property that a UI event sets.</summary>
public abstract class SetPropertyParam<T> : EventParameterComponent
{
    public string container = "";
    public string key = "";
    public T? value;
}
