/*
 * Turns a challenge record into the sentence shown to the player. The record's type picks a phrase
 * key and an English fallback, the phrase goes through the translator, and then the record's
 * numbers are filled in. Kinds tied to a place end with a location name from the second method,
 * which can also be called alone. Nothing is stored between calls.
 */
using System.Globalization;
using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>What a challenge asks, in the player's language.</summary>
public static class ChallengeTexts
{
    /// <summary>
    /// The meaning of extra_param depends on the type: a ring colour for RINGS_COLOR, a location
    /// number for the kinds wrapped in At, and unused in the others.
    /// </summary>
    public static string Description(Phrases phrases, ChallengeObjectData c)
    {
        // The invariant culture keeps the digits and sign the same whatever the device's regional
        // settings.
        string target = c.target_val.ToString(CultureInfo.InvariantCulture);
        // The value goes in after translation, so a translated phrase must keep the literal {v} or
        // the number is missing from the sentence.
        string Text(string key, string fallback, string value) => phrases.Translate(key, fallback).Replace("{v}", value);
        // The location name is always joined at the end, so translations of these phrases must
        // read correctly with the place last.
        string At(string text) => text + " " + LocationName(phrases, c.extra_param);
        // PLACE_TOP_N_LOCATION fills {v} from extra_param_2, not the target: target 1, extra_param
        // 2 and extra_param_2 3 give "Finish in the top 3 at the river port" in the fallback
        // wording. A type without a case gives an empty string.
        return c.type switch
        {
            ChallengesType.RINGS_IN_A_ROW => Text("challenges/rings_in_row", "Pass {v} rings in a row", target),
            ChallengesType.RINGS_ALL => Text("challenges/rings_all", "Pass {v} rings", target),
            ChallengesType.RINGS_COLOR => c.extra_param switch
            {
                1 => Text("challenges/rings_cl_green", "Pass {v} green rings", target),
                2 => Text("challenges/rings_cl_purple", "Pass {v} purple rings", target),
                _ => Text("challenges/rings_cl_blue", "Pass {v} blue rings", target),
            },
            ChallengesType.TRACK_COMPLETE => Text("challenges/track_complete", "Finish {v} tracks", target),
            ChallengesType.LOCATION_VISIT => At(phrases.Translate("challenges/location_visit", "Race at")),
            ChallengesType.PLACE_TOP_2_ALL => Text("challenges/place_top_2", "Finish 1st or 2nd {v} times", target),
            ChallengesType.PLACE_TOP_N_LOCATION => At(Text("challenges/place_top_n_location", "Finish in the top {v} at",
                c.extra_param_2.ToString(CultureInfo.InvariantCulture))),
            ChallengesType.RACE_WIN => Text("challenges/race_win", "Complete {v} races", target),
            ChallengesType.RACE_WIN_LOCATION => At(Text("challenges/race_win_location", "Complete {v} races at", target)),
            ChallengesType.RACE_WIN_WITH_SKIN => Text("challenges/race_win_skin", "Complete {v} races as Comet", target),
            ChallengesType.BACKFLIP_ALL => Text("challenges/backflip_all", "Do {v} backflips", target),
            ChallengesType.BACKFLIP_LOCATION => At(Text("challenges/backflip_location", "Do {v} backflips at", target)),
            ChallengesType.BACKFLIP_DIFF_LOCATION => phrases.Translate("challenges/backflip_diff_location", "Do backflips at two locations"),
            ChallengesType.EXTREME_ABOVE_GROUND => Text("challenges/above_ground", "Fly high above the ground {v} times", target),
            ChallengesType.EXTREME_WATER_SLIDE => Text("challenges/water_slide", "Skim the water {v} times", target),
            ChallengesType.EXTREME_THROUGH_BRIDGE => Text("challenges/through_bridge", "Cross a bridge {v} times", target),
            ChallengesType.EXTREME_UNDER_BRIDGE => Text("challenges/under_bridge", "Fly under a bridge {v} times", target),
            ChallengesType.OVERTAKE_TRAIN => Text("challenges/overtake_train", "Overtake the train {v} times", target),
            ChallengesType.OVERTAKE_HELICOPTER => Text("challenges/overtake_helicopter", "Overtake the helicopter {v} times", target),
            _ => "",
        };
    }

    /// <summary>The name of a location, by its number in the track map.</summary>
    public static string LocationName(Phrases phrases, int location) => location switch
    {
        0 => phrases.Translate("locations/city", "the city"),
        1 => phrases.Translate("locations/railway", "the railway"),
        2 => phrases.Translate("locations/river", "the river port"),
        3 => phrases.Translate("locations/big_city", "the big city"),
        _ => "",
    };
}
