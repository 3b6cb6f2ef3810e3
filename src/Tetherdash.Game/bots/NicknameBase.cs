using System.Diagnostics.CodeAnalysis;
using Tetherdash.Game.Core;
using Tetherdash.Platform;

namespace Tetherdash.Game.Bots;

/// <summary>
/// The bots' display names. A fixed list of nicknames, each tagged with a group that decides which
/// flag of the name stickers' flag sheet (<see cref="NameFlags"/>) goes in front of it, is shuffled
/// once per launch; every race takes the next four places of the shuffled order, and now and then a
/// bot gets a generic "Player NN" name instead. A name comes back as rich text: a sprite tag for the
/// flag, then the name.
/// </summary>
public static class NicknameBase
{
    /// <summary>Entries "group|name"; the groups are "all", "cyr", "mex" and "ja".</summary>
    public static readonly string[] names =
    [
        "all|BrickWally", "all|BadVasyan", "all|SuperMike", "all|Rompish", "all|heaVen", "all|Kitty",
        "all|AnGeL", "all|HotPizza", "all|Avi", "all|Fluffy", "all|IceOne", "all|3DWaffle", "all|Houston",
        "all|LadyKiller", "all|Cobra", "all|LOL", "all|CatBurger", "all|GreatAgain", "all|AliSon",
        "all|BlaZe Star", "all|Cat Fight", "all|De Moon", "all|Foodaholic", "all|SpiderGal", "all|SpiderDude",
        "all|SpiderCat", "all|SpiderGirl", "all|SuperMe", "all|SkyBanana", "all|FlyingSofa", "all|Donald",
        "all|Sky Bully", "all|Stormborn", "all|Jon Rain", "all|DragonMom", "all|Dark Horse", "all|SkyHorse",
        "all|CuteBomb", "all|DiscoPotato", "all|Aurora", "all|IceDog", "all|Noah", "all|Liam", "all|Mason",
        "all|Jacob", "all|William", "all|Ethan", "all|James", "all|Alexander", "all|Michael", "all|Benjamin",
        "all|Emma", "all|Olivia", "all|Sophia", "all|Ava", "all|Isabella", "all|Mia", "all|Abigail",
        "all|Emily", "all|Charlotte", "all|Harper", "all|Hugo", "all|SmartnSexy", "all|Assassin", "all|ScreaM",
        "all|iMan", "all|DraKKar", "all|JustMe", "all|Cloud Tiger", "mex|Mr. America", "all|xSTORMx",
        "all|Gr8 Again", "all|Bad Bunny", "all|Mad Queen", "all|Ladybird", "all|GrandMa", "mex|Americano",
        "all|Steeler", "all|Falcon", "all|anonymous", "all|Elon", "all|Titan", "all|Dude", "all|Dark Lord",
        "all|Good Boy", "all|Charger", "all|Fairy queen", "all|Bad word", "all|Mr.Alien", "all|LOLIPOP",
        "all|Bad century", "all|Mr.Stingray", "all|Ms.Clutch", "all|SkyFury", "all|NYC Nick", "all|Giggles",
        "all|Cookie", "all|Axe-man", "all|GriZZly", "all|Funfun", "all|Green Ghost", "all|Tommy",
        "all|BiG DaDDy", "all|Kat", "all|Sue", "all|Misha", "all|MISS EVIL", "all|Scream Soda", "all|KarateCat",
        "all|Left Hand", "all|Dracula", "all|FearLeSS", "all|Fat’n’Mad", "all|Tea Kettle", "all|Lose, plz",
        "all|WannaWin", "all|Unicorn", "all|Natasha", "all|Harambe", "all|Mountaineer", "all|Hibachi",
        "all|NoodleSoup", "all|LaundryPod", "all|LikeABoss", "all|SingleLady", "all|LastJedi", "all|Metalhead",
        "cyr|Патамушта", "cyr|ГарнийПётр", "cyr|Михасик", "all|MagicDonut", "cyr|ЗлаяТарелка", "all|Mustache",
        "all|Chewbacca", "all|TacoTaco", "all|FreShaVacaDo", "all|Fort Knight", "all|L3gendario",
        "all|epicmaster", "all|._.", "all|Spitfire", "all|Sorry I Win", "all|...Loading...", "all|TooCool",
        "all|WeirdGirL", "all|NotAPlatypus", "all|Smart Toast", "all|Hot Ice", "all|Buskrydder",
        "all|Angry plate", "all|Tarte ivre", "all|KamikazeAlpaca", "all|Pie shredder", "all|Lamp thief",
        "all|Milkncookies", "all|Mental Spoon", "all|noodle scoop", "all|Cat-dishwasher", "cyr|Бублик",
        "cyr|Злой Гусь", "all|3D petunia", "all|Lovely Fish", "all|Sweet Salt", "all|Mars Potato",
        "all|Other Size", "all|Blue Banana", "all|SmileMe", "all|Secret Name", "all|Deep Pan", "all|IDontknow",
        "all|MayBeMyName", "all|Tomato Skin", "cyr|Mallowa", "cyr|Vostrik", "all|Valentino", "all|Croissant",
        "all|Skinny Jeans", "all|Yellow Snow", "cyr|Василь", "cyr|Федян", "cyr|Дратути", "cyr|Пирожок",
        "all|Doggo", "all|Bandito", "all|Despacito", "all|Ninja999", "all|Kebabee", "mex|Mexicano",
        "mex|Conquistador", "mex|TacoMaster", "all|SameSame", "all|Venom89", "all|Chili pepper",
        "all|21stPilot", "all|AvadaKedavra", "all|Bilbo", "all|Maythe4th", "all|KissMyS", "all|guacamole19",
        "all|Avenger", "all|GOTSpoiler", "mex|CaptainMexiko", "all|Amarillo", "all|BrownDJ", "all|Pupper",
        "all|Ol Doggo", "all|Smol Doggo", "all|Pupperino", "all|Woofer", "all|Floofer", "all|Armadillo9",
        "all|3Okapi3", "all|Blue Dragon", "all|Spider Crab", "all|Pacu Fish", "all|ILoveU", "all|Slow Loris",
        "all|fluffy rabbit", "all|Axolotl", "all|Liger", "all|Goblin Shark", "all|Red Panda", "all|Blobfish",
        "all|Leaf Deer", "all|Pet Cheetah", "all|Superb Bird", "all|Vogelkop", "mex|Gonzalez",
        "all|HeartBeatto", "all|PurrPurr", "all|Rich Asian", "all|PizzaHawaii", "all|BollywoodStar",
        "all|HotDoggo", "all|Kevin", "all|LilFloof", "all|PurrCatto", "all|Kitter", "all|EasyPeasy",
        "all|FattoCatto", "all|GrayBirb", "all|CheeseBoy", "all|BlubBlub", "all|MlemMlem", "all|PurrsianCat",
        "all|Siameowser", "all|NekidCatto", "all|SkyCheeto", "all|SnipSnap", "all|Cadabrador", "all|tehehe",
        "all|NightKing", "all|Frodo", "all|Bruno", "all|Felipe", "all|Monobrow", "all|Brazuca", "all|Hahaha",
        "all|Chuchuzinho", "all|maсka", "all|Shawarma", "all|Donutello", "all|SillyFish", "all|YYAASS",
        "all|HotChick", "all|FitBird", "all|ring ring", "all|Ummm No", "all|Hmmf", "all|YelloFriend",
        "all|Borscht", "all|Marry me", "all|YourBFF", "all|JingleBell", "all|Racoondo", "cyr|Кря Кря",
        "all|Capybara", "all|Сarpincho", "all|AnimeFan", "all|CatGirl", "all|KittyBird", "cyr|Кошкодевочка",
        "cyr|Карлсон", "ja|Kyoko", "ja|Chitose", "ja|Emiri", "ja|Etsuko", "ja|Fujiko", "ja|Fumika", "ja|Fusako",
        "ja|Fuyumi", "ja|Haruko", "ja|Hideko", "ja|Hidemi", "ja|Hinako", "ja|Hiroka", "ja|Kanoko", "ja|Katsuko",
        "ja|Kazuko",
    ];

    /// <summary>Flags shown for the group "cyr".</summary>
    public static readonly int[] cyr_flags = [0, 1, 2, 23, 24, 25];
    /// <summary>Flags shown for the group "mex".</summary>
    public static readonly int[] mex_flag = [0, 16];
    /// <summary>Flags shown for the group "ja".</summary>
    public static readonly int[] ja_flags = [0, 1, 2, 6, 7, 19, 24];

    /// <summary>The shuffled order of <see cref="names"/> (the stored order until the first shuffle).</summary>
    public static int[] ids;
    /// <summary>Races named since the shuffle.</summary>
    public static int local_race_count;
    public static int names_count;

    /// <summary>Group "all" draws any flag of the sheet: 0 to <see cref="FLAGS_COUNT"/> − 1.</summary>
    public const int FLAGS_COUNT = NameFlags.Count;
    /// <summary>A draw of 0..19 at or above this gives a generic name (3 chances in 20).</summary>
    public const int GENERIC_NAME_DRAW = 17;

    // The generator of the launch, given to Shuffle; names asked for before it fall back to one of their own.
    static GameRandom? _random;

    static NicknameBase() => Reset();

    /// <summary>Back to the stored order, no race named and no generator.</summary>
    [MemberNotNull(nameof(ids))]
    public static void Reset()
    {
        _random = null;
        names_count = names.Length;
        ids = Identity();
        local_race_count = 0;
    }

    /// <summary>A new order of the names for this launch; the race count starts again.</summary>
    public static void Shuffle(GameRandom _random)
    {
        NicknameBase._random = _random;
        names_count = names.Length;
        ids = BraskTools.Shuffle(_random, names_count);
        local_race_count = 0;
    }

    /// <summary>The next race shows the next four names of the shuffled order.</summary>
    public static void NextRace() => local_race_count += 1;

    /// <summary>The display name of bot <paramref name="_id"/> (0 to 3) in the current race.</summary>
    public static string GetName(int _id) => GetName(_id, _random ??= new GameRandom());

    /// <summary>The display name of bot <paramref name="_id"/>, with the flag and the generic-name chance drawn from <paramref name="_random"/>.</summary>
    public static string GetName(int _id, GameRandom _random)
    {
        if (_random.Range(0, 20) >= GENERIC_NAME_DRAW)
            return "<sprite=" + _random.Range(0, FLAGS_COUNT) + ">Player " + _random.Range(11, 99);

        var entry = names[ids[Place(_id)]];
        int bar = entry.IndexOf('|');
        string group = bar < 0 ? "" : entry[..bar];
        string name = entry[(bar + 1)..];
        int flag = group switch
        {
            "all" => _random.Range(0, FLAGS_COUNT),
            "mex" => mex_flag[_random.Range(0, mex_flag.Length)],
            "cyr" => cyr_flags[_random.Range(0, cyr_flags.Length)],
            "ja" => ja_flags[_random.Range(0, ja_flags.Length)],
            _ => 0,
        };
        return "<sprite=" + flag + ">" + name;
    }

    /// <summary>The place in the shuffled order that bot <paramref name="_id"/> takes in the current race.</summary>
    public static int Place(int _id)
    {
        int count = Math.Min(names_count, ids.Length);
        if (count <= 0) return 0;
        long place = ((long)_id + 4L * local_race_count) % count;
        return (int)(place < 0 ? place + count : place);
    }

    static int[] Identity()
    {
        var order = new int[names.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        return order;
    }
}
