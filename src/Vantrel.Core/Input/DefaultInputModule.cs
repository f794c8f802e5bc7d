/*
 * An empty obsolete class that does not itself implement IInputService.
 */
namespace Vantrel.Input;

[Obsolete("DefaultInputModule is obsolete. Use InputServiceInstead. It is not recommended to use module classes directly. Use IInputService interface whenever possible instead.")]
public class DefaultInputModule
{
}
