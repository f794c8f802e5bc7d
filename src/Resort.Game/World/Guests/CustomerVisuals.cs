/*
 * Dresses a guest by setting colour overrides on its two renderers and switching accessory objects
 * on or off. Randomize picks the whole look, while ChangeForSwimsuit touches only the visibility
 * of the clothing renderer.
 */
using Engine;
using Engine.Rendering;

namespace Resort.Game.World.Guests;

/// <summary>Gives a guest a random look from paired clothing and skin colours, maybe an accessory, and swaps its clothes for swimwear.</summary>
public sealed class CustomerVisuals : Behaviour
{
    public CustomerGender _gender;
    public MeshRenderer? _bodyRenderer;
    public MeshRenderer? _clothRenderer;
    public List<Color> _clothingTextures = new();
    public List<Color> _bodyTextures = new();
    public List<GameObject?> _accessories = new();
    public float _accessoryChance = 50f;

    public CustomerGender Gender => _gender;

    public bool IsFemale => _gender == CustomerGender.Female;

    public void Randomize()
    {
        // One index serves both lists, so clothing and skin at the same position belong together.
        // With 5 clothing and 3 body colours only 0 to 2 can be drawn; if either list is empty,
        // accessories are left alone too.
        var count = Math.Min(_clothingTextures.Count, _bodyTextures.Count);
        if (count <= 0) return;
        var index = Chance.Range(0, count);
        if (_clothRenderer is not null) _clothRenderer.ColorOverride = _clothingTextures[index];
        if (_bodyRenderer is not null) _bodyRenderer.ColorOverride = _bodyTextures[index];
        if (_accessories.Count == 0) return;
        // All go off first, so a repeated call never leaves two showing. Drawing an empty slot
        // leaves the guest without one.
        foreach (var accessory in _accessories) accessory?.SetActive(false);
        if (Chance.Range(0f, 100f) <= _accessoryChance) _accessories[Chance.Range(0, _accessories.Count)]?.SetActive(true);
    }

    public void ChangeForSwimsuit()
    {
        // This is a toggle: a second call brings the clothes back.
        if (_clothRenderer is not null) _clothRenderer.Enabled = !_clothRenderer.Enabled;
    }
}
