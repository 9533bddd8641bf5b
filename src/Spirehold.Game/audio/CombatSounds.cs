namespace Spirehold.Game.Audio;

/// <summary>
/// The 90 fight sounds, one per combat key: 18 × weapon + 3 × rank + look + (9 when the hero loses) + 1,
/// weapons in the order Unarmed, Sword, Axe, Shield, Bow. Each is an exchange of blows in the weapon's
/// voice (punches, sword swings and clashes, axe chops, shield bashes, bow shots), struck against an
/// enemy whose rank sets its weight (normal, armoured elite, heavy boss) and whose look sets its voice,
/// ending on the winner's blow.
/// </summary>
internal static class CombatSounds
{
    public const int Count = 90;

    private static int F(float seconds) => Dsp.Frames(seconds);

    /// <summary>(weapon 0–4, rank 0–2, look 0–2, hero wins) of a key from 1 to 90.</summary>
    public static (int Weapon, int Rank, int Look, bool Win) Decode(int key)
    {
        if (key is < 1 or > Count)
            throw new ArgumentOutOfRangeException(nameof(key), key, "Combat keys run from 1 to 90.");
        var k = key - 1;
        var weapon = k / 18;
        var inBlock = k % 18;
        var win = inBlock < 9;
        var m = inBlock % 9;
        return (weapon, m / 3, m % 3, win);
    }

    public static float[] Render(int key)
    {
        var (weapon, rank, look, win) = Decode(key);
        var seed = 1000 + (key * 97);
        var exchanges = rank == 2 ? 3 : 2;
        var gap = rank == 2 ? 0.42f : 0.4f;
        var length = 0.15f + (exchanges * gap) + 0.9f;
        var b = Scratch.Take(F(length));
        // Heavier enemies answer lower; each look has its own pitch.
        var weight = rank switch { 0 => 1.15f, 1 => 1f, _ => 0.72f } * look switch { 0 => 1f, 1 => 0.9f, _ => 1.1f };

        for (var i = 0; i < exchanges; i++)
        {
            var t = 0.02f + (i * gap);
            var last = i == exchanges - 1;
            var strength = last ? 1f : 0.7f;
            if (!last || win)
            {
                HeroBlow(b, F(t), weapon, rank, weight, strength, seed + (i * 13));
            }
            else
            {
                // The last blow is parried and the enemy strikes back.
                HeroBlow(b, F(t), weapon, rank, weight, 0.55f, seed + (i * 13));
                EnemyBlow(b, F(t + 0.16f), rank, weight, seed + 500 + i);
            }

            if (!last && rank > 0)
                EnemyBlow(b, F(t + 0.2f), rank, weight, seed + 700 + i);
        }

        var end = F(0.02f + ((exchanges - 1) * gap) + 0.22f);
        if (win)
            EnemyFalls(b, end, rank, look, weight, seed + 900);
        else
            HeroFalls(b, end + F(0.1f), seed + 950);

        Dsp.Room(b, 0.45f + (rank * 0.12f), 0.22f);
        return b;
    }

    private static void HeroBlow(float[] b, int at, int weapon, int rank, float weight, float strength, int seed)
    {
        var armoured = rank >= 1;
        switch (weapon)
        {
            case 0: // Unarmed: a quick swing and a punch.
                Instruments.Whoosh(b, at, 0.11f, 400f, 1500f, 0.35f * strength, seed);
                Instruments.Thud(b, at + F(0.09f), 120f * weight, 0.9f * strength, seed + 1, 0.07f, 0.5f);
                if (armoured)
                    Instruments.Metal(b, at + F(0.09f), 900f * weight, 0.18f, 0.18f * strength, seed + 2, 0.5f);
                break;
            case 1: // Sword: a bright swing, then a slash or a ringing clash on armour.
                Instruments.Whoosh(b, at, 0.16f, 700f, 3200f, 0.45f * strength, seed);
                if (armoured)
                {
                    Instruments.Metal(b, at + F(0.13f), 1300f * weight, 0.5f, 0.6f * strength, seed + 1, 1f);
                }
                else
                {
                    Instruments.NoiseBand(b, at + F(0.13f), 0.09f, 3000f, 6500f, 1.2f, 0.5f * strength, seed + 1, 0.002f, 2f, FilterKind.High);
                    Instruments.Thud(b, at + F(0.13f), 130f * weight, 0.55f * strength, seed + 2, 0.06f, 0.4f);
                }

                break;
            case 2: // Axe: a heavy swing and a chop that cracks.
                Instruments.Whoosh(b, at, 0.2f, 300f, 1800f, 0.5f * strength, seed);
                Instruments.Thud(b, at + F(0.17f), 80f * weight, 1f * strength, seed + 1, 0.11f, 0.9f);
                Instruments.Wood(b, at + F(0.17f), 340f * weight, 0.5f * strength, seed + 2, 0.05f, 4f);
                if (armoured)
                    Instruments.Metal(b, at + F(0.17f), 700f * weight, 0.35f, 0.3f * strength, seed + 3, 0.6f);
                break;
            case 3: // Shield: a bash that clangs.
                Instruments.Whoosh(b, at, 0.12f, 250f, 1000f, 0.35f * strength, seed);
                Instruments.Thud(b, at + F(0.1f), 95f * weight, 0.9f * strength, seed + 1, 0.09f, 0.6f);
                Instruments.Metal(b, at + F(0.1f), 390f * weight, 0.45f, 0.45f * strength, seed + 2, 0.5f);
                break;
            default: // Bow: the string's twang, the arrow's whistle, and the hit.
                Instruments.Pluck(b, at, 196f, 0.25f, 0.55f * strength, seed, 0.9f, 0.985f);
                Instruments.Sweep(b, at + F(0.02f), 2600f, 1900f, 0.14f, 0.12f * strength, Wave.Sine, 0.01f);
                Instruments.NoiseBand(b, at + F(0.02f), 0.14f, 2500f, 4000f, 4f, 0.35f * strength, seed + 1, 0.03f, 1f);
                Instruments.Wood(b, at + F(0.15f), 300f * weight, 0.7f * strength, seed + 2, 0.04f, 3f);
                Instruments.Thud(b, at + F(0.15f), 150f * weight, 0.5f * strength, seed + 3, 0.05f, 0.3f);
                break;
        }
    }

    /// <summary>The enemy's blow: elites clank in armour, bosses land like boulders.</summary>
    private static void EnemyBlow(float[] b, int at, int rank, float weight, int seed)
    {
        Instruments.Whoosh(b, at, 0.13f, 250f, 1100f, 0.3f, seed);
        Instruments.Thud(b, at + F(0.11f), 100f * weight, rank == 2 ? 1f : 0.75f, seed + 1, rank == 2 ? 0.16f : 0.09f, 0.7f);
        if (rank == 1)
            Instruments.Metal(b, at + F(0.11f), 800f * weight, 0.25f, 0.25f, seed + 2, 0.6f);
    }

    /// <summary>The beaten enemy: a falling grunt by its voice, a dust puff, and a bright tick for the hero.</summary>
    private static void EnemyFalls(float[] b, int at, int rank, int look, float weight, int seed)
    {
        var vowel = look switch { 0 => Vowel.A, 1 => Vowel.O, _ => Vowel.E };
        var pitch = (rank == 2 ? 95f : 150f) * weight;
        Instruments.Voice(b, at, pitch * 1.15f, pitch * 0.7f, rank == 2 ? 0.55f : 0.35f, 0.55f, vowel, seed, 0.35f, rank == 2 ? 1f : 0.2f);
        Instruments.NoiseBand(b, at + F(0.15f), 0.35f, 900f, 200f, 0.8f, 0.35f, seed + 1, 0.02f, 2f, FilterKind.Low);
        if (rank == 2)
            Instruments.Kick(b, at + F(0.2f), 0.7f, 90f, 38f, 0.5f);
        Instruments.Bell(b, at + F(0.25f), Dsp.Midi(84 + (look * 2)), 0.4f, 0.2f, 2f, 1f, 0.15f, 0.06f);
        Instruments.Bell(b, at + F(0.31f), Dsp.Midi(91 + (look * 2)), 0.4f, 0.2f, 2f, 1f, 0.18f, 0.06f);
    }

    /// <summary>The hero is beaten: a hurt grunt and a dull falling bonk.</summary>
    private static void HeroFalls(float[] b, int at, int seed)
    {
        Instruments.Voice(b, at, 175f, 115f, 0.32f, 0.5f, Vowel.Ah, seed, 0.45f);
        Instruments.Sweep(b, at + F(0.12f), 320f, 110f, 0.4f, 0.45f, Wave.Triangle, 0.005f, 0.8f);
        Instruments.Thud(b, at + F(0.3f), 70f, 0.6f, seed + 1, 0.12f, 0.4f);
    }
}
