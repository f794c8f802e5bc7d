using System.Reflection;

namespace Vantrel.TesterGUI.Tests.Support;

/// <summary>
/// A panel that has only a name. Made at run time, in no scanned assembly, so that the overlay's search for
/// panel types never finds it.
/// </summary>
internal class NamedPanel : DispatchProxy
{
    private string _name = "";

    public static ITesterGUIFoldout Create(string name)
    {
        var panel = DispatchProxy.Create<ITesterGUIFoldout, NamedPanel>();
        ((NamedPanel)(object)panel)._name = name;
        return panel;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
        targetMethod?.Name == "get_" + nameof(ITesterGUIFoldout.Name) ? _name : null;
}
