using System.Numerics;
using Tetherdash.Game.Motion;
using Tetherdash.Platform;

namespace Tetherdash.Game.Bots;

/// <summary>
/// Makes the bots of the play scene: each one is a <see cref="PlayerBotController"/> made of the racer
/// template with the movement and body every racer has (<see cref="RacerAssembly.AddRacer"/>). A bot's
/// object stands at its lateral place; everything below it starts at the race's start position, so the
/// bots start side by side with the human racer.
/// </summary>
public static class BotAssembly
{
    public const string BotNamePrefix = "Bot_";

    /// <summary>Lateral start places of the four bots (the human racer starts in the middle).</summary>
    public static readonly float[] DEFAULT_LANES = [-4.4f, -2.2f, 2.2f, 4.4f];

    /// <summary>The bots at <paramref name="lanes"/>, built from the racer template of the engine's content.</summary>
    public static PlayerBotController[] BuildBots(Engine engine, Transform parent, IReadOnlyList<float>? lanes = null) =>
        BuildBots(RacerContent.Load(engine), parent, lanes);

    public static PlayerBotController[] BuildBots(RacerContent content, Transform parent, IReadOnlyList<float>? lanes = null)
    {
        lanes ??= DEFAULT_LANES;
        var bots = new PlayerBotController[lanes.Count];
        for (int i = 0; i < bots.Length; i++)
            bots[i] = BuildBot(content, parent, BotNamePrefix + i, lanes[i]);
        return bots;
    }

    public static PlayerBotController BuildBot(RacerContent content, Transform parent, string name, float lane)
    {
        var root = RacerFactory.CreateTemplate(content, name);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = new Vector3(lane, 0f, 0f);
        var parts = root.GetComponent<RacerParts>()!;
        var bot = RacerAssembly.AddRacer<PlayerBotController>(parts, isBot: true);
        bot.body_hips = parts.hips;
        return bot;
    }
}
