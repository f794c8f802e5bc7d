/*
 * Places the player and a guest at chosen spots in a running game and checks how the buildings
 * react: roofs stop rendering while they cover the player, and a hut door swings as people come
 * and go. Positions are set directly rather than walked, and each move is followed by a few
 * stepped seconds so that the game can notice it and finish its reaction. The transparency service
 * holds the one building that is hidden at the moment, which Hidden reads.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Effects;

namespace Resort.Game.Tests.Guests;

/// <summary>Roofs that turn see-through over the player, and hut doors that swing for passers-by.</summary>
public class SeeThroughTests : IDisposable
{
    private readonly GameHost _game = new();

    public SeeThroughTests() => ResortSave.Site("Bungalow_1");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Matches the parent's name as well as the part's own, since a part name alone need not be
    /// unique. Inactive objects are searched too, and First throws if nothing matches.
    /// </summary>
    private static MeshRenderer Part(string building, string part) =>
        EngineObject.FindObjectsOfType<MeshRenderer>(true).First(r => r.GameObject.Name == part && r.Transform.Parent!.GameObject.Name == building);

    private static BuildingTransparency? Hidden => ServiceLocator.GetService<TransparencyService>()!.currentTransparentProp;

    [Fact]
    public void A_roof_between_the_camera_and_the_player_is_hidden_and_shown_again_when_the_player_moves_on()
    {
        _game.StartGame();
        var roof = Part("Reception", "Roof");
        var thatch = GuestProbe.Room("Bungalow_1").Transform.Find("Thatch")!.GetComponent<MeshRenderer>()!;

        WorldProbe.Place(ReceptionArea.DeskPosition);
        _game.StepSeconds(2f);
        Assert.False(roof.Enabled);
        Assert.True(thatch.Enabled);

        // Moving straight from one roof to the other checks both halves of the switch: the old
        // roof must come back as the new one goes.
        WorldProbe.Place(GuestProbe.Room("Bungalow_1").Transform.Position);
        _game.StepSeconds(2f);
        Assert.True(roof.Enabled);
        Assert.False(thatch.Enabled);
        Assert.Same(thatch.GameObject.Transform.Parent!.GetComponentInChildren<BuildingTransparency>(), Hidden);

        WorldProbe.Place(IslandLook.PlayerSpawn);
        _game.StepSeconds(2f);
        Assert.True(roof.Enabled);
        Assert.True(thatch.Enabled);
        Assert.Null(Hidden);
    }

    [Fact]
    public void A_hut_door_opens_for_the_first_comer_and_shuts_when_anyone_leaves()
    {
        _game.StartGame();
        var door = EngineObject.FindObjectOfType<HutDoorAnimController>()!;
        var doorway = door.Transform.Position;
        var guest = GuestProbe.StandingAt(doorway + new Vector3(0, 0, -3));

        guest.Transform.Position = doorway;
        _game.StepSeconds(1f);
        Assert.True(door.isOpen);
        Assert.Equal(120f, EulerMath.ToEuler(door.hutDoor!.LocalRotation).Y, 1f);

        // The player comes to a door that is already open and leaves again; the door then shuts
        // although the guest still stands in it.
        WorldProbe.Place(doorway);
        _game.StepSeconds(0.2f);
        WorldProbe.Place(doorway + new Vector3(0, 0, -4));
        _game.StepSeconds(1f);
        Assert.False(door.isOpen);
        Assert.Equal(0f, EulerMath.ToEuler(door.hutDoor.LocalRotation).Y, 1f);

        // The guest has to step out and come back, because the door answers to an arrival and not
        // to someone already standing there.
        guest.Transform.Position = doorway + new Vector3(0, 0, -3);
        _game.StepSeconds(0.2f);
        guest.Transform.Position = doorway;
        _game.StepSeconds(1f);
        Assert.True(door.isOpen);
    }
}
