/*
 * An empty class that only carries the obsolete notice naming ServicesFacadeConfigNode.
 */
namespace Vantrel.Initialization;

[Obsolete("ModulesFacadeConfig is obsolete. User ServicesFacadeConfigNode instead.")]
public class ModulesFacadeConfig
{
}
