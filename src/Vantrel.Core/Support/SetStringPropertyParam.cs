/*
 * Binds the event's property value to string and adds no members.
 */
namespace Vantrel.Utility;

public sealed class SetStringPropertyParam : SetPropertyParam<string>;
