/*
 * Checks how materials are shared, copied and overridden by renderers, and how named properties
 * feed the built-in ones. SharedMaterial hands out the common instance, while reading Material
 * gives a renderer a copy of its own, so a write through one of them reaches other renderers and a
 * write through the other does not. The shader attached to a material decides which property names
 * stand behind Color and Reveal.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Renderer_material_is_copied_from_a_shared_one_before_it_changes()
    {
        var shared = new Material(Color.Red);
        shared.SetFloat(Material.RevealProperty, 0.5f);
        var first = new GameObject("A").AddComponent<MeshRenderer>();
        var second = new GameObject("B").AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // Reading Material swaps in a private copy before the colour is written, and that copy
        // then also becomes the renderer's SharedMaterial.
        first.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Blue, first.EffectiveColor);
        Assert.Equal(0.5f, first.Material.Reveal);
        Assert.NotSame(shared, first.SharedMaterial);

        // The second renderer never asked for its own copy, so it still follows the shared one.
        shared.Color = Color.Green;
        Assert.Equal(Color.Green, second.EffectiveColor);
        // Only the first read copies; later reads return the same instance, so earlier changes are
        // kept.
        Assert.Same(first.Material, first.Material);
    }

    [Fact]
    public void Colour_override_changes_one_renderer_and_its_transparency_only()
    {
        var shared = new Material(Color.White);
        var renderer = new GameObject("A").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;

        renderer.ColorOverride = Color.Yellow.WithAlpha(0.5f);
        Assert.Equal(Color.Yellow.WithAlpha(0.5f), renderer.EffectiveColor);
        // The material itself is opaque white; the override's alpha of 0.5 alone makes the
        // renderer transparent.
        Assert.True(renderer.IsTransparent);
        Assert.Equal(Color.White, shared.Color);

        renderer.ColorOverride = null;
        Assert.False(renderer.IsTransparent);
        Assert.Equal(Color.White, renderer.EffectiveColor);
    }

    [Fact]
    public void Named_properties_keep_floats_and_colours_and_map_the_built_in_colours()
    {
        var material = new Material();
        Assert.Equal(1f, material.Reveal);
        // A name that was never set returns the caller's fallback.
        Assert.Equal(3f, material.GetFloat("_Missing", 3f));
        Assert.False(material.HasProperty("_Glow"));

        material.SetFloat("_Glow", 0.25f);
        material.SetColor(Material.ColorProperty, Color.Blue);
        material.SetColor(Material.EmissionColorProperty, Color.Red);
        material.SetColor("_Tint", Color.Green);
        // Out of range, so it is cut to 1, and the colour set above still compares equal to blue.
        material.Alpha = 2f;

        Assert.Equal(0.25f, material.GetFloat("_Glow"));
        Assert.True(material.HasProperty("_Glow") && material.HasProperty("_Tint") && material.HasProperty(Material.ColorProperty));
        Assert.Equal(Color.Blue, material.Color);
        Assert.Equal(Color.Red, material.EmissionColor);
        Assert.Equal(Color.Green, material.GetColor("_Tint"));
        Assert.Equal(1f, material.Alpha);

        var copy = new Material(material);
        // The copy has its own property store, so the source keeps 0.25.
        copy.SetFloat("_Glow", 1f);
        Assert.Equal(0.25f, material.GetFloat("_Glow"));
        Assert.Equal(Color.Red, copy.EmissionColor);
    }

    [Fact]
    public void The_shader_decides_which_names_are_the_reveal_and_the_colours_and_a_copy_keeps_it()
    {
        var water = new Shader("Water", colorProperty: "_BaseColor", revealProperty: "_Water_Reveal");
        var material = new Material { Shader = water };
        // This shader reads its reveal from another name, so the usual one is stored without
        // effect and Reveal keeps its default of 1.
        material.SetFloat(Material.RevealProperty, 0f);
        Assert.Equal(1f, material.Reveal);

        material.SetFloat("_Water_Reveal", 0.3f);
        material.SetColor("_BaseColor", Color.Blue);
        // For this shader the usual colour name is an ordinary property: red can be read back by
        // name while Color stays blue.
        material.SetColor(Material.ColorProperty, Color.Red);

        Assert.Equal(0.3f, material.Reveal);
        Assert.Equal(Color.Blue, material.Color);
        Assert.Equal(Color.Red, material.GetColor(Material.ColorProperty));
        Assert.Equal(0.3f, new Material(material).Reveal);
        Assert.Same(water, new Material(material).Shader);
        Assert.True(water.Knows("_Water_Reveal") && !Shader.Lit.Knows("_Water_Reveal"));
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Alpha_is_kept_within_zero_and_one(float alpha, float expected)
    {
        // NaN needs care because Math.Clamp passes it through; here it must end as 0.
        var material = new Material(Color.Red) { Alpha = alpha };
        Assert.Equal(expected, material.Alpha);
    }
}
