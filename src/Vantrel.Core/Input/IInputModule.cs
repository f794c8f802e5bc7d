/*
 * Adds no members, so an implementation also serves as an IInputService.
 */
namespace Vantrel.Input;

[Obsolete("IInputModule is obsolete. Use IInputService instead.")]
public interface IInputModule : IInputService
{
}
