/*
 * Binds the event's property value to bool and adds no members.
 */
namespace Vantrel.Utility;

public sealed class SetBoolPropertyParam : SetPropertyParam<bool>;
