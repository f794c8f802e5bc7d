/*
 * Tags a guest as male or female; CustomerVisuals holds the value and derives IsFemale from it.
 */
namespace Resort.Game.World.Guests;

public enum CustomerGender
{
    Male = 0,
    Female = 1,
}
