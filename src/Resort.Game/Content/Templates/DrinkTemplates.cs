/*
 * Defines the bar's cups as templates built from simple shapes. Create is an iterator, so each
 * enumeration makes new Template objects, in the same order as Names. The shapes are added when a
 * template's callback runs on its root.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Resort.Game.Content.Templates;

/// <summary>The three cups the bar pours: a tall juice, a coconut with a straw and a cocktail glass.</summary>
public static class DrinkTemplates
{
    public const string JuiceName = "Cup_Juice";
    public const string CoconutName = "Cup_Coconut";
    public const string CocktailName = "Cup_Cocktail";

    public static readonly string[] Names = [JuiceName, CoconutName, CocktailName];

    public static IEnumerable<Template> Create()
    {
        yield return new Template(JuiceName, root =>
        {
            // The cup's origin is at its base: a 0.28 m glass centred at 0.14 starts at 0, so the
            // cup stands on whatever point it is placed at.
            Shapes.Add(root, "Glass", PrimitiveType.Cylinder, new Vector3(0, 0.14f, 0), new Vector3(0.16f, 0.28f, 0.16f), "#FFB703");
            Shapes.Add(root, "Straw", PrimitiveType.Cylinder, new Vector3(0.03f, 0.32f, 0), new Vector3(0.02f, 0.16f, 0.02f), "#FFFFFF");
        });
        yield return new Template(CoconutName, root =>
        {
            Shapes.Add(root, "Shell", PrimitiveType.Sphere, new Vector3(0, 0.12f, 0), new Vector3(0.24f), "#8B5A2B");
            Shapes.Add(root, "Straw", PrimitiveType.Cylinder, new Vector3(0.04f, 0.28f, 0), new Vector3(0.02f, 0.16f, 0.02f), "#F78FB3");
        });
        yield return new Template(CocktailName, root =>
        {
            Shapes.Add(root, "Stem", PrimitiveType.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(0.04f, 0.16f, 0.04f), "#DDEEFF");
            // The half turn points the cone's tip down to the stem and its wide side up, with the
            // rim at 0.22 + 0.07 = 0.29, where the slice sits.
            Shapes.Add(root, "Bowl", PrimitiveType.Cone, new Vector3(0, 0.22f, 0), new Vector3(0.22f, 0.14f, 0.22f), "#FF6B6B").Transform.LocalEulerAngles = new Vector3(180, 0, 0);
            Shapes.Add(root, "Slice", PrimitiveType.Sphere, new Vector3(0.1f, 0.3f, 0), new Vector3(0.07f), "#95E06C");
        });
    }
}
