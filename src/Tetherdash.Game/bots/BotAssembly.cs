using System.Numerics;
using Tetherdash.Game.Motion;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Bots;

/// <summary>
/// Makes the bots of the play scene: each one is a racer of the racer template, with the movement and
/// body every racer has (<see cref="RacerAssembly.AddMovement"/>) and a <see cref="PlayerBotController"/>
/// wired to its parts. A bot's object stands at its lateral place; everything below it starts at the
/// race's start position, so the bots start side by side with the human racer.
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
        var mover = RacerAssembly.AddMovement(parts, isPlayer: false);

        var bot = root.AddComponent<PlayerBotController>();
        bot.moving_controller = mover;
        bot.skin_controller = parts.skin;
        bot.phys_ball = parts.phys_ball;
        bot.phys_body = parts.phys_ball?.GameObject;
        bot.char_body = mover.char_trancform;
        bot.body_hips = parts.hips;
        bot.connection_point_r = parts.connection_hand_right;
        bot.connection_point_l = parts.connection_hand_left;
        bot.char_anim = parts.animator;
        bot.anchor = parts.anchor;
        bot.rope = parts.rope;
        bot.ragdoll = mover.char_ragdoll;
        bot.fx_trail = mover.player_fx_controller;
        if (parts.name_sticker is { } slot) bot.name_sticker = slot.GameObject.AddComponent<NameSticker>();
        if (bot.ragdoll is { } body)
        {
            body.isBot = true;
            body.bot = bot;
        }
        if (parts.animation_events is { } events)
        {
            events.isBot = true;
            events.bot = bot;
        }
        return bot;
    }
}
