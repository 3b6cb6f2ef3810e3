using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;

namespace Tetherdash.Game.Replay;

/// <summary>
/// What a race carries from one stage into the next, beyond the save: the bots (their names, strengths and
/// whether they are out), the standings' order and which bot may fall back. Taken as a stage's countdown
/// starts and put back to set the same stage up again.
/// </summary>
public static class RaceCarry
{
    public static void Capture(WorldManager world, StageReplay into)
    {
        into.Bots.Clear();
        foreach (var bot in world.bots)
        {
            var record = world.playersData.FirstOrDefault(p => p.id == bot.id);
            into.Bots.Add(new ReplayBot(bot.bot_name, bot.isOutOfRace, bot.local_diff_scale, bot.target_ring_pos_accuracy,
                record?.pos ?? 0f, record?.isOutOfRace ?? false));
        }
        into.Standings.Clear();
        into.Standings.AddRange(world.playersData.Select(p => p.id));
        into.LoserBot = world.bot_loser_id;
    }

    /// <summary>Puts the carried state back; the bots' speeds follow their strengths.</summary>
    public static void Restore(WorldManager world, StageReplay from)
    {
        var score = Managers.Score;
        for (int i = 0; i < world.bots.Length && i < from.Bots.Count; i++)
        {
            var bot = world.bots[i];
            var carried = from.Bots[i];
            bot.isOutOfRace = carried.IsOut;
            bot.local_diff_scale = carried.Difficulty;
            bot.target_ring_pos_accuracy = carried.Accuracy;
            bot.speed_ring_scale = score.df_ring_scale * carried.Difficulty;
            bot.speed_swing_scale = score.df_swing_scale * carried.Difficulty;
            if (bot.bot_name != carried.Name) bot.ChangeBotData(carried.Name);
            // What a race's start gives the bots from the player's upgrades (the save is the stage's own).
            bot.UpdateUpgratedParams();
            if (world.playersData.FirstOrDefault(p => p.id == bot.id) is { } record)
            {
                record.name = carried.Name;
                record.isOutOfRace = carried.IsShownOut;
                if (carried.IsOut) record.pos = carried.RecordPos;
            }
        }
        if (from.Standings.Count == world.playersData.Count && from.Standings.Order().SequenceEqual(world.playersData.Select(p => p.id).Order()))
        {
            var byId = world.playersData.ToDictionary(p => p.id);
            world.playersData.Clear();
            world.playersData.AddRange(from.Standings.Select(id => byId[id]));
            foreach (var bot in world.bots) bot.data_pos_id = world.playersData.IndexOf(byId[bot.id]);
            if (world.player is { } player) player.data_pos_id = world.playersData.IndexOf(byId[WorldManager.PLAYER_ID]);
        }
        world.bot_loser_id = from.LoserBot;
    }
}
