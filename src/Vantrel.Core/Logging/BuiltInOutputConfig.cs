/*
 * Supplies the console configuration that Logger recognises by its type, so that it can leave the
 * list while another configuration disables it and come back afterwards.
 */
using Vantrel.FilteredLogger.Output;

namespace Vantrel.FilteredLogger;

/// <summary>The engine console, every severity, no categories.</summary>
public class BuiltInOutputConfig : ILoggerOutputConfig
{
    public Type outputProviderType = typeof(EngineOutput);
    public List<CategoryConfig>? categories;
    public Severity typeFilter = (Severity)0x7FFFFFFF;

    public List<CategoryConfig>? Categories => categories;

    public Severity TypeFilter => typeFilter;

    public Type OutputProviderType => outputProviderType;

    public bool DisableBuiltInOutput => false;
}
