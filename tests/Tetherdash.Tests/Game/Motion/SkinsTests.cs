/*
 * Exercises skin levels and unlocking on small hand-made skin bases, then the loading of the real
 * skins content and deliberately broken copies of it. The availability tests go through Base,
 * which builds a spawner whose lock prompts are recorded instead of shown, and then compare both
 * the answers and the recorded prompts. The content tests load the character rig first, because
 * its bone names are an input to loading the skins. User data is static, so the helpers point it
 * at a fresh folder before a spawner is made, and the shared collection keeps these tests from
 * running in parallel with others that touch it.
 */
using Tetherdash.Game.Core;
using Tetherdash.Game.Motion;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Tests.Game.Motion;

[Collection("Game")]
public class SkinsTests
{
    /// <summary>
    /// Replaces the two points where the spawner would reach outside the rules under test: the
    /// player's level comes from a field, and a lock prompt becomes a list entry. The list keeps
    /// call order, so a test can check which refusals raised a prompt and in what sequence.
    /// </summary>
    sealed class TestSpawner : SpawnManager
    {
        public int level;
        public readonly List<(int Level, bool CanUnlock)> LockBlocks = [];
        protected override int PlayerLevel => level;
        protected override void ShowLockBlock(int unlockLevel, bool canUnlock) => LockBlocks.Add((unlockLevel, canUnlock));
    }

    // Skins of the given levels (none unlocked unless listed), with the user data in a fresh folder.
    static TestSpawner Base(int playerLevel, int[] levels, params int[] unlocked)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = GameRun.NewTempFolder(), LogToStandardError = false });
        UserGameData.LoadData(host.Engine);
        // Set after LoadData so that loading cannot replace the list, and before InitSkinsBase so
        // that the set-up already sees these unlocks.
        UserGameData.UnlockedSkins = [.. unlocked];
        var go = host.Engine.Scene.Create("spawner");
        var spawner = go.AddComponent<TestSpawner>();
        spawner.level = playerLevel;
        spawner.skin_base = levels.Select((l, i) =>
        {
            var s = host.Engine.Scene.Create("skin" + i, go.Transform);
            s.AddComponent<SkinData>().unlockLevel = l;
            return s;
        }).ToArray();
        // Runs last because it needs the player level and the skin objects assigned above.
        spawner.InitSkinsBase();
        return spawner;
    }

    /// <summary>
    /// Positions are skin ids and values are unlock levels: id 0 is free at level 1, ids 1 and 2
    /// form the level 2 group, ids 3 and 4 the level 3 group.
    /// </summary>
    static readonly int[] Levels = [1, 2, 2, 3, 3];

    /// <summary>
    /// With the player at level 1, id 1 (level 2) is refused but offers the video, giving (2,
    /// true), while id 3 (level 3) is two levels up and gives (3, false). The available id 0 adds
    /// no prompt.
    /// </summary>
    [Fact]
    public void One_level_above_the_player_a_video_may_unlock_but_not_further()
    {
        var s = Base(1, Levels);
        Assert.Equal(0, s.skinLevelVideoUnlocked);
        Assert.True(s.CheckSkinAvailability(0));
        Assert.False(s.CheckSkinAvailability(1));
        Assert.False(s.CheckSkinAvailability(3));
        Assert.Equal([(2, true), (3, false)], s.LockBlocks);
    }

    [Fact]
    public void A_group_wholly_unlocked_by_video_opens_the_next()
    {
        var s = Base(1, Levels);
        // Unlocking id 1 alone leaves id 2 refused with the video still on offer, and level 3
        // stays out of reach. Once id 2 is unlocked too, level 3 becomes the next group, so the
        // prompt for id 4 turns to (3, true).
        s.UnlockSkin(1);
        Assert.Equal(1, s.skinLevelVideoUnlocked); // half the group: the rest of it still offers the video
        Assert.False(s.CheckSkinAvailability(2));
        Assert.False(s.CheckSkinAvailability(3));
        s.UnlockSkin(2);
        Assert.Equal(2, s.skinLevelVideoUnlocked);
        Assert.True(s.CheckSkinAvailability(2));
        Assert.False(s.CheckSkinAvailability(4));
        Assert.Equal([(2, true), (3, false), (3, true)], s.LockBlocks);
        Assert.Equal([1, 2], UserGameData.UnlockedSkins); // stored at once
    }

    [Fact]
    public void At_a_higher_level_the_skins_up_to_it_are_free()
    {
        var s = Base(3, Levels);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(s.CheckSkinAvailability(i)));
        Assert.Empty(s.LockBlocks);
        // A stored id outside the base (a damaged save) falls back to the first skin.
        Assert.Same(s.SkinsBase[0], s.GetCurrentSkinData(99));
        // A negative id is refused rather than throwing, even for a player whose level opens the
        // whole base.
        Assert.False(s.CheckSkinAvailability(-1));
    }

    [Fact]
    public void The_content_base_ascends_with_at_least_twelve_distinct_skins()
    {
        var rig = CharacterRigDefinition.Load(Path.Combine(GameRun.ContentFolder, SpawnManager.CharacterFile));
        var skins = SkinContent.Load(Path.Combine(GameRun.ContentFolder, SpawnManager.SkinsFile), rig.BoneNames.ToArray());
        Assert.True(skins.Count >= 12);
        Assert.Equal(0, skins[0].UnlockLevel);
        // Compares the levels with their own sorted copy, so equal neighbours are allowed and only
        // a descending step fails.
        Assert.Equal(skins.Select(s => s.UnlockLevel).Order(), skins.Select(s => s.UnlockLevel));
        Assert.Contains(skins, s => s.Hair is null);
        Assert.Contains(skins, s => s.HairTexture is not null);
        // Every bone of the skeleton is dressed, and builds really differ.
        Assert.All(skins, s => Assert.All(rig.BoneNames, b => Assert.NotNull(s.Body.For(b))));
        Assert.True(skins.Select(s => s.Body.For("chest")!.Bounds.Size.X).Distinct().Count() >= 3);
    }

    /// <summary>
    /// Each row gives a text to find, its replacement and a fragment the error must contain. The
    /// search text has to match the shipped file exactly, spacing included.
    /// </summary>
    [Theory]
    [InlineData("\"level\": 0", "\"level\": -3", "skins[0].level")]
    [InlineData("\"build\": \"standard\"", "\"build\": \"giant\"", "no build named 'giant'")]
    [InlineData("\"hair\": \"spiky\"", "\"hair\": \"wig\"", "no hair piece named 'wig'")]
    [InlineData("\"top\": \"#e2372f\"", "\"top\": \"reddish\"", "skins[0].colours.top")]
    [InlineData("\"kind\": \"plain\"", "\"kind\": \"tartan\"", "unknown pattern 'tartan'")]
    [InlineData("\"bone\": \"hips\"", "\"bone\": \"tail\"", "body[0].bone")]
    public void A_broken_skins_file_names_the_field(string from, string to, string expected)
    {
        var text = File.ReadAllText(Path.Combine(GameRun.ContentFolder, SpawnManager.SkinsFile));
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // Stops with the search text as the message if the shipped file no longer contains it;
        // otherwise the test would go on without having broken anything.
        Assert.True(at >= 0, from);
        var path = Path.Combine(GameRun.NewTempFolder(), "skins.json");
        // Only the first occurrence is replaced, which is why the expected messages can name index
        // 0.
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
        var rig = CharacterRigDefinition.Load(Path.Combine(GameRun.ContentFolder, SpawnManager.CharacterFile));
        var e = Assert.Throws<ContentException>(() => SkinContent.Load(path, rig.BoneNames.ToArray()));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith(path, e.Message);
    }

    // A content folder of its own holding the rig and a skins base (the shipped one, or a copy with one text replaced).
    static string SkinsFolder(string? from = null, string? to = null)
    {
        // The subfolders are created first because neither File.Copy nor File.WriteAllText makes
        // missing directories.
        var dir = GameRun.NewTempFolder();
        Directory.CreateDirectory(Path.Combine(dir, "skins"));
        Directory.CreateDirectory(Path.Combine(dir, "racers"));
        File.Copy(Path.Combine(GameRun.ContentFolder, SpawnManager.CharacterFile), Path.Combine(dir, SpawnManager.CharacterFile));
        var text = File.ReadAllText(Path.Combine(GameRun.ContentFolder, SpawnManager.SkinsFile));
        File.WriteAllText(Path.Combine(dir, SpawnManager.SkinsFile), from is null ? text : text.Replace(from, to, StringComparison.Ordinal));
        return dir;
    }

    /// <summary>
    /// Uses the plain SpawnManager with no skins assigned, so InitSkinsBase has to get them from
    /// the engine's content folder.
    /// </summary>
    static SpawnManager Spawner(Engine engine)
    {
        UserGameData.LoadData(engine);
        return engine.Scene.Create("spawner").AddComponent<SpawnManager>();
    }

    [Fact]
    public void A_skins_base_made_ahead_is_taken_by_one_game_and_a_broken_one_fails_where_it_is_taken()
    {
        var engine = new HeadlessHost(new EngineOptions { DataDirectory = GameRun.NewTempFolder(), ContentDirectory = SkinsFolder(), LogToStandardError = false }).Engine;
        SpawnManager.PrepareSkinsBase(engine);
        var first = Spawner(engine);
        first.InitSkinsBase();
        var second = Spawner(engine);
        second.InitSkinsBase();
        Assert.Equal(first.SkinsBase.Select(s => s.skin_name), second.SkinsBase.Select(s => s.skin_name));
        // Equal names but different mesh objects show that the second spawner got a base of its
        // own, not the one the first had taken.
        Assert.NotSame(first.SkinsBase[0].skin_mesh, second.SkinsBase[0].skin_mesh);

        var broken = new HeadlessHost(new EngineOptions
        {
            DataDirectory = GameRun.NewTempFolder(), ContentDirectory = SkinsFolder("\"build\": \"standard\"", "\"build\": \"giant\""), LogToStandardError = false,
        }).Engine;
        // Stands outside Assert.Throws on purpose: preparing a broken base must not throw here,
        // and the error has to surface in InitSkinsBase.
        SpawnManager.PrepareSkinsBase(broken);
        var e = Assert.Throws<ContentException>(() => Spawner(broken).InitSkinsBase());
        Assert.Contains("no build named 'giant'", e.Message);
    }
}
