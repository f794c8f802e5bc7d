/*
 * Checks the started game's island against hand-written tables of positions, of holders and the
 * sites they hide, and of objects that glow for quests. The constructor starts a game with quests
 * switched on, and the tests find their objects through Target, which also sees inactive ones,
 * since sites wait hidden under their holders. The glow test alters the scene by waking objects.
 * That cannot reach another test, because xUnit builds a new instance, and so a new game, for each
 * one.
 */
using System.Numerics;
using Engine;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Quests;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Content;

/// <summary>Where the island's named objects stand, built or hidden, and which holder reveals which site.</summary>
public class IslandLayoutTests : IDisposable
{
    private readonly GameHost _game = new();

    public IslandLayoutTests() => _game.StartGame(withQuests: true);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// World positions on the ground plane; height is not part of the plan and is not compared.
    /// Rows may share a spot: ClearArea_Plot1, Room_Bungalow_1 and Site_Bungalow_1 are all at (-12,
    /// 13).
    /// </summary>
    private static readonly (string Id, float X, float Z)[] Targets =
    [
        ("ReceptionDesk", -1.2f, 15f),
        ("CoinStack", -4.4f, 12.4f),
        ("ReceptionistUnlock", 4.6f, 12f),
        ("ToolStation", -9f, 1f),
        ("DrinkGuestSpawn", 2.5f, -16f),
        ("ClearArea_Plot1", -12f, 13f),
        ("Room_Bungalow_1", -12f, 13f),
        ("Room_Bungalow_2", -20f, 13f),
        ("Room_Bungalow_3", -16f, 21f),
        ("Site_Dock", 0f, -17.5f),
        ("Site_Bungalow_1", -12f, 13f),
        ("Site_Bungalow_2", -20f, 13f),
        ("Site_Bungalow_3", -16f, 21f),
        ("Site_ToiletBlock", 11f, 25f),
        ("Site_WaterPump", 21f, 5f),
        ("Site_Pool", 17f, 15f),
        ("Site_Bar", 24f, 25.8f),
        ("Site_Sunbeds", 28.4f, 15.5f),
        ("Toilet_1", 9.6f, 25f),
        ("Toilet_2", 12.4f, 25f),
        ("PaperStand", 7.2f, 24.8f),
        ("BarCounter", 24f, 23.2f),
        ("Field_Palms", -21f, -4f),
        ("Field_Litter", 20f, -8f),
        ("Field_Rocks", -23f, 29f),
        ("Field_Scrap", 18f, 31f),
        ("Field_Carts", 0f, 31.5f),
        ("Field_Coral", -28.7f, -6.5f),
    ];

    /// <summary>
    /// The right-hand id need not start with "Site_": the tool station and the receptionist unlock
    /// are hidden under holders in the same way.
    /// </summary>
    private static readonly (string Holder, string Site)[] Reveals =
    [
        ("Reveal_Bungalow_1", "Site_Bungalow_1"),
        ("Reveal_Dock", "Site_Dock"),
        ("Reveal_ToolStation", "ToolStation"),
        ("Reveal_Bungalow_2", "Site_Bungalow_2"),
        ("Reveal_ToiletBlock", "Site_ToiletBlock"),
        ("Reveal_WaterPump", "Site_WaterPump"),
        ("Reveal_Bar", "Site_Bar"),
        ("Reveal_Sunbeds", "Site_Sunbeds"),
        ("Reveal_ReceptionistUnlock", "ReceptionistUnlock"),
        ("Reveal_Bungalow_3", "Site_Bungalow_3"),
    ];

    /// <summary>
    /// Single throws when the id is missing or carried by two targets, so every lookup also proves
    /// that the id is unique among active and hidden objects.
    /// </summary>
    private static Transform Target(string id) =>
        EngineObject.FindObjectsOfType<QuestTarget>(includeInactive: true).Single(t => t.TargetID == id).Transform;

    [Fact]
    public void Every_named_target_stands_where_the_island_plan_puts_it()
    {
        // The tolerance is a straight-line distance, not one per axis: 0.006 off in both x and z
        // is about 0.0085 away and still passes. Rows that fail become readable text, so the
        // failed assertion names the objects and both positions.
        var misplaced = Targets
            .Select(row => (row.Id, Expected: new Vector2(row.X, row.Z), Actual: Flat(Target(row.Id).Position)))
            .Where(row => Vector2.Distance(row.Expected, row.Actual) > 0.01f)
            .Select(row => $"{row.Id} at {row.Actual}, planned {row.Expected}");

        Assert.Empty(misplaced);
    }

    [Fact]
    public void Each_reveal_holder_is_a_persistent_target_with_its_site_as_its_one_hidden_child()
    {
        foreach (var (holderId, siteTarget) in Reveals)
        {
            var holder = Target(holderId);
            var state = holder.GetComponent<PersistentActiveState>();
            // A property pattern does not match null, so a holder without the component fails here
            // with its id as the message instead of throwing.
            Assert.True(state is { defaultActiveState: false } && state.targetPointID == holderId, holderId);
            Assert.True(holder.GameObject.ActiveSelf, holderId);
            // Assert.Single both demands exactly one child and returns it for the checks below.
            var child = Assert.Single(holder.Children);
            // ActiveSelf is the object's own flag. The holder must be on while its child is off,
            // so that the child alone decides whether the site shows.
            Assert.False(child.GameObject.ActiveSelf, holderId);
            Assert.True(Target(siteTarget).IsChildOf(child), $"{siteTarget} is not under {holderId}");
        }
    }

    [Fact]
    public void The_objects_a_quest_sends_the_player_to_glow_for_that_quest()
    {
        (string Target, string[] Quests)[] glows =
        [
            ("ReceptionDesk", ["Q05_CheckInAGuest"]),
            ("CoinStack", ["Q06_CollectTheCoins"]),
            ("ToolStation", ["Q08_UpgradeTheHammer", "Q16_HammerLevel3"]),
            ("PaperStand", ["Q12_CleanTheToilets"]),
            ("BarCounter", ["Q19_ServeADrink"]),
        ];
        foreach (var (id, quests) in glows)
        {
            // A glow under a hidden holder or an unbuilt site finds its meshes when it first wakes.
            for (var shown = Target(id); shown is not null; shown = shown.Parent) shown.GameObject.SetActive(true);
            var controllers = Target(id).GetComponents<QuestGlowController>();
            // Order counts: the tool station must carry its Q08 controller before its Q16 one. A
            // controller without a quest yields null here and so fails the comparison.
            Assert.Equal(quests, controllers.Select(c => c.targetQuest?.Name));
            // Assert.All passes on an empty list, but the comparison above has already proved
            // there is at least one controller.
            Assert.All(controllers, c => Assert.True(c.renderers.Length > 0, $"{id} lights nothing"));
        }
    }

    /// <summary>
    /// The Y of the result holds the world Z, matching how the expected vectors are built from the
    /// table.
    /// </summary>
    private static Vector2 Flat(Vector3 position) => new(position.X, position.Z);
}
