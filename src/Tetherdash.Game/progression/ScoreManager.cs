using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Flow;
using Tetherdash.Game.Services;
using Tetherdash.Game.UI;
using Tetherdash.Platform;

namespace Tetherdash.Game.Progression;

/// <summary>
/// The progression of the running game: which race and stage is played and which place is
/// eliminated, the stars earned in play and their crediting to the player's level, the money, the
/// place rewards, the second chance and the skip, and the difficulty handed to the bots.
/// </summary>
public sealed class ScoreManager : Component
{
    public const float MONEY_COMBO_TIME = 0.15f;
    /// <summary>Stages of every race but the tutorial, which has one.</summary>
    public const int STAGES_PER_RACE = 4;
    public const int OUT_OF_RACE_POS_STEP = -120;
    public const float OUT_OF_RACE_DELTA = -500f;

    public int race_id;
    public int current_race;
    public int current_race_stage;
    public int current_last_place;
    public int max_stages;
    /// <summary>The player's obstacle collisions in this stage.</summary>
    public int falling_score;
    public bool isFinished;
    public bool isFinalRace;
    public int race_money;
    public int total_money;
    public int current_race_stars;
    public int current_stars;
    public int target_stars;
    public int current_level;
    public int my_place;
    public float sop_diff_scale;
    public int total_scores;
    public int level_race_count;
    public int current_level_race;
    public bool isTutorial;
    public bool isNewRace = true;
    public bool isNewStage;
    public bool isLost;
    /// <summary>Difficulty progress 0..1 to the bots' ring-boost scale.</summary>
    public AnimationCurve diff_ring_scale = AnimationCurve.Linear(0f, 0.8f, 1f, 1f);
    /// <summary>Difficulty progress 0..1 to the bots' sideways-move scale (not evaluated).</summary>
    public AnimationCurve diff_move_x_scale = AnimationCurve.Constant(1f);
    /// <summary>Difficulty progress 0..1 to the bots' swing scale.</summary>
    public AnimationCurve diff_swing_scale = AnimationCurve.Linear(0f, 0.8f, 1f, 1f);
    public float df_ring_scale;
    public float df_move_x_scale;
    public float df_swing_scale;
    public int fail_count;
    public bool isSecondChanceUsed;
    public int played_race_stage;
    public int tracks_location_number;
    public int[] reward_list = [30, 20, 10, 5, 3];
    public int my_total_reward;
    public bool isFirstLaunch = true;
    public float money_collecting_last_time;
    public float money_collecting_scale;

    MainMenu? Menu => Managers.UI.mainMenu_UI;
    InGameUI? InGame => Managers.UI.inGame_UI;

    /// <summary>Stars needed to leave level <paramref name="level"/>.</summary>
    public static int TargetStars(int level) => Saturating.ToInt(20L * level + 130);

    /// <summary>
    /// Adds stars to a level bar: at most one level is gained, a surplus beyond the next threshold
    /// stays on the bar. Returns the target of the level reached.
    /// </summary>
    public static int CreditStars(ref int level, ref int stars, int added)
    {
        stars = Saturating.Add(stars, added);
        int target = TargetStars(level);
        if (stars >= target)
        {
            stars -= target;
            target = Saturating.ToInt(20L * level + 150);
            level = Saturating.Add(level, 1);
        }
        return target;
    }

    // ----- set-up -----

    public void Init()
    {
        current_race = UserGameData.current_race;
        current_level = UserGameData.current_level;
        current_level_race = UserGameData.current_level_race;
        current_race_stage = UserGameData.current_race_stage;
        current_stars = UserGameData.current_stars;
        total_scores = UserGameData.total_scores;
        fail_count = UserGameData.fail_count;
        total_money = UserGameData.total_money;
        race_money = 0;
        money_collecting_last_time = 0f;
        money_collecting_scale = 1f;
        falling_score = 0;
        current_last_place = 6 - current_race_stage;

        if (current_race != 0)
        {
            max_stages = STAGES_PER_RACE;
            race_id = Saturating.ToInt(current_race_stage + (long)STAGES_PER_RACE * (current_race - 1));
        }
        else
        {
            max_stages = 1;
            race_id = 0;
        }
        isTutorial = current_race == 0;
        played_race_stage = current_race_stage;
        isLost = false;
        my_total_reward = 0;
        my_place = 0;
        isFinalRace = current_race_stage == max_stages;
        SetUpCurrentLevel();

        if (isNewRace)
        {
            isNewStage = false;
            isSecondChanceUsed = false;
            if (isFirstLaunch)
            {
                current_race_stars = UserGameData.current_race_stars;
                target_stars = TargetStars(current_level);
                if (current_stars >= target_stars)
                {
                    current_stars -= target_stars;
                    target_stars = Saturating.ToInt(20L * current_level + 150);
                    current_level = Saturating.Add(current_level, 1);
                }
                Menu?.MainRank?.Init(current_level, current_stars, target_stars, false);
                isFirstLaunch = false;
            }
            UpdateStarsMenu(false, 0);
        }
        else if (current_race_stage == 1)
        {
            isSecondChanceUsed = false;
            UpdateStarsMenu(false, 0);
            current_race_stars = 0;
        }

        float span = Constants.TRACK_LEVEL_LENGTH_SCALE > 1f ? 18f : 26f;
        sop_diff_scale = MathX.Clamp01(race_id / span);
        df_ring_scale = diff_ring_scale.Evaluate(sop_diff_scale);
        df_move_x_scale = 1f;
        df_swing_scale = diff_swing_scale.Evaluate(sop_diff_scale);

        InGame?.Init(current_stars, current_race, current_race_stage);
    }

    public void SetUpCurrentLevel() => level_race_count = MathX.Clamp(current_level / 2 + 3, 3, 5);

    // ----- stars -----

    /// <summary>Credits the race's stars (or a challenge reward) to the level bar and saves.</summary>
    public void UpdateStarsMenu(bool _isChallengeReward, int _challenge_reward)
    {
        int stars;
        if (!_isChallengeReward)
        {
            stars = current_race_stars;
            Menu?.ShowMainRank();
            InGame?.HideRaceScores();
            current_race_stars = 0;
        }
        else stars = _challenge_reward;

        if (stars > 0)
        {
            total_scores = Saturating.Add(total_scores, stars);
            target_stars = CreditStars(ref current_level, ref current_stars, stars);
            Menu?.MainRank?.UpdateStars(stars, current_stars, target_stars, current_level);
            TessmarTools.ReportScore(total_scores);
        }
        UserGameData.SaveStars(0, current_stars, current_level, 0, total_scores);
    }

    /// <summary>Stars earned in play (near misses), credited when the race ends.</summary>
    public void AddRaceStars(int _stars)
    {
        current_race_stars = Saturating.Add(current_race_stars, _stars);
        InGame?.UpdateStars(current_race_stars);
        Managers.Messages.ShowEarningMess(_stars, false, 0, 0f);
    }

    public void AddChallengeReward(int _reward) => UpdateStarsMenu(true, _reward);

    /// <summary>The level-up test of the crediting alone.</summary>
    public bool CheckNewLevel() => current_stars >= TargetStars(current_level);

    /// <summary>Whether the player has lost enough stages of this race to be offered help.</summary>
    public bool CheckForHelp() => fail_count > MathX.Clamp((current_race - 1) / 2, 0, 4);

    // ----- money -----

    public void OnMoneyCollect(int _val, int _type)
    {
        float now = Time.Time;
        money_collecting_scale = now - money_collecting_last_time < MONEY_COMBO_TIME ? money_collecting_scale + 1f : 1f;
        int amount = (int)MathF.Round(money_collecting_scale * _val, MidpointRounding.ToEven);
        race_money = Saturating.Add(race_money, amount);
        Managers.Messages.ShowEarningMess(amount, true, _type, money_collecting_scale);
        InGame?.UpdateMoney(race_money);
        money_collecting_last_time = now;
    }

    /// <summary>The money before this stage; with doubling the stage's money is added once more.</summary>
    public int CollectMoneyAfterRace(bool _is_double)
    {
        if (!_is_double) return Saturating.Add(total_money, -race_money);
        total_money = Saturating.Add(total_money, race_money);
        UserGameData.SaveTotalMoney(total_money);
        return Saturating.ToInt(total_money - 2L * race_money);
    }

    public void CollectOfflineEarnings(int _reward, float _delay, float _speed_animation)
    {
        total_money = Saturating.Add(total_money, _reward);
        Menu?.UpgradesBlock?.UpdateMoney(0.4f, 0.5f);
        UserGameData.SaveTotalMoney(total_money);
    }

    public bool BuyUpgrade(int _price)
    {
        if (total_money < _price) return false;
        total_money -= _price;
        Menu?.UpgradesBlock?.UpdateMoney(0.01f, 0.5f);
        UserGameData.SaveTotalMoney(total_money);
        return true;
    }

    // ----- end of a stage -----

    /// <summary>
    /// Place rewards and elimination. <paramref name="_my_place"/> is the player's 0-based index in
    /// the sorted standings.
    /// </summary>
    public void OnFinish(List<PlayerScoreData> _players_data, int _my_place)
    {
        my_place = _my_place + 1;
        isLost = false;
        if (isTutorial) return;

        my_total_reward = RewardAt(_my_place);
        for (int i = 0; i < _players_data.Count; i++) _players_data[i].reward = RewardAt(i);

        int out_index = current_last_place - 1;
        int out_id = -1;
        if (out_index >= 0 && out_index < _players_data.Count)
        {
            var eliminated = _players_data[out_index];
            out_id = eliminated.id;
            if (eliminated.id == WorldManager.PLAYER_ID) isLost = true;
            else
            {
                Managers.World.SetBot_As_OutOfRace(eliminated.id);
                eliminated.pos = current_last_place * OUT_OF_RACE_POS_STEP;
                eliminated.delta_pos = Vector3.UnitZ * OUT_OF_RACE_DELTA;
            }
        }
        Managers.UI.endGame_UI?.rank_window?.Init(_players_data, out_id);
    }

    int RewardAt(int index) => index >= 0 && index < reward_list.Length ? reward_list[index] : 0;

    /// <summary>Closes the stage when the game-over state begins.</summary>
    public void OnEndGame()
    {
        isNewRace = false;
        isNewStage = false;
        if (isFinished)
        {
            current_race_stars = Saturating.Add(current_race_stars, my_total_reward);
            SaveData();
        }
        else UserGameData.current_race_stars = current_race_stars;
        total_money = Saturating.Add(total_money, race_money);
        UserGameData.SaveTotalMoney(total_money);
    }

    /// <summary>Advances the stage (or completes the race) after a finish and saves.</summary>
    public void SaveData()
    {
        UserGameData.current_race_stars = current_race_stars;
        if (my_place == current_last_place)
        {
            fail_count = Saturating.Add(fail_count, 1);
            current_race_stage = 1;
        }
        else
        {
            isNewStage = true;
            current_race_stage += 1;
            if (current_race_stage > max_stages)
            {
                fail_count = 0;
                isNewRace = true;
                isNewStage = false;
                current_race = Saturating.Add(current_race, 1);
                current_race_stage = 1;
            }
        }
        Managers.Challenges.OnFinish(my_place, isNewRace);

        UserGameData.current_race_stage = current_race_stage;
        UserGameData.current_race = current_race;
        UserGameData.current_level = current_level;
        UserGameData.current_stars = current_stars;
        UserGameData.fail_count = fail_count;
        UserGameData.SaveData();
    }

    /// <summary>The player did not finish: the race starts again at stage 1.</summary>
    public void ResetRaceStages()
    {
        isLost = true;
        played_race_stage = current_race_stage;
        current_race_stage = 1;
        fail_count = Saturating.Add(fail_count, 1);
        UserGameData.SaveLost(fail_count);
        UserGameData.current_race_stage = 1;
    }

    /// <summary>Second chance: the lost stage is played again.</summary>
    public void ContinueRace()
    {
        isSecondChanceUsed = true;
        current_race_stage = played_race_stage;
        UserGameData.current_race_stage = played_race_stage;
        isNewStage = true;
        isLost = false;
    }

    /// <summary>Skip after a lost stage: the next race starts.</summary>
    public void OnRaceSkip()
    {
        fail_count = 0;
        isNewRace = true;
        isNewStage = false;
        current_race_stage = 0;
        UserGameData.current_race_stars = current_race_stars;
        UserGameData.current_race = Saturating.Add(current_race, 1);
        UserGameData.fail_count = 0;
        UserGameData.SaveData();
    }
}
