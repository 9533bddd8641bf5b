using System.Numerics;

namespace Spirehold.Game;

/// <summary>Where a combat animation's figures stand, in the animation's own canvas units (origin at the animation's root).</summary>
/// <param name="HeroStartX">The hero's feet when the animation starts (where its idle figure stood).</param>
/// <param name="EnemyX">The enemy's feet (where its idle figure stood).</param>
/// <param name="HeroEndX">The hero's feet when a won fight ends; the hero's idle figure reappears there.</param>
/// <param name="FeetY">The floor line both figures stand on.</param>
public readonly record struct CombatLayout(float HeroStartX, float EnemyX, float HeroEndX, float FeetY);

/// <summary>
/// The placement of every combat animation, by combat key: where the hero stands against the enemy,
/// where the animation sits inside the hero, and how far a won fight carries the hero. The combat art
/// is drawn to these numbers (see <see cref="Layout"/>), so the hero's idle figure, the animation and
/// the figure after the fight line up without a jump.
/// </summary>
public static class CombatOffsets
{
    /// <summary>Height of a room object's skeleton root (its feet) below the object's own origin.</summary>
    public const float SkeletonFeetY = -49.2f;

    // key: hero-to-enemy x, animation offset x and y, finish x. Hero-to-enemy y and finish y are 0.
    private static readonly (int Key, float HeroX, float AnimX, float AnimY, float FinishX)[] Rows =
    [
        // Unarmed: a running punch; bosses are larger, so the hero stands further off and ends further on.
        (1, -147.3f, 81.7f, -50.6f, 103f),
        (2, -145.0f, 84.0f, -50.6f, 98.5f),
        (3, -143.2f, 84.0f, -50.6f, 96.0f),
        (4, -132.4f, 84.0f, -50.6f, 40.2f),
        (5, -128.3f, 65.2f, -50.6f, 27.9f),
        (6, -134.6f, 84.0f, -50.6f, 44.5f),
        (7, -158.0f, 90.0f, -52.8f, 138.0f),
        (8, -161.5f, 94.0f, -55.0f, 148.4f),
        (9, -164.0f, 97.5f, -57.6f, 157.9f),
        (10, -150.0f, 84.0f, -50.6f, 0f),
        (11, -148.2f, 84.0f, -50.6f, 0f),
        (12, -146.4f, 84.0f, -50.6f, 0f),
        (13, -166.6f, 99.3f, -50.6f, 0f),
        (14, -140.0f, 84.0f, -50.6f, 0f),
        (15, -142.5f, 84.0f, -50.6f, 0f),
        (16, -160.0f, 90.0f, -52.8f, 0f),
        (17, -163.0f, 94.0f, -55.0f, 0f),
        (18, -165.5f, 97.5f, -57.6f, 0f),

        // Sword: a lunge from mid range.
        (19, -124.0f, 84.0f, -50.6f, 76.0f),
        (20, -122.5f, 84.0f, -50.6f, 72.5f),
        (21, -121.0f, 84.0f, -50.6f, 70.0f),
        (22, -118.0f, 78.0f, -50.6f, 42.0f),
        (23, -116.4f, 76.5f, -50.6f, 38.5f),
        (24, -119.6f, 80.0f, -50.6f, 45.0f),
        (25, -140.0f, 86.0f, -52.8f, 88.0f),
        (26, -143.5f, 89.0f, -55.0f, 92.5f),
        (27, -147.0f, 92.0f, -57.6f, 98.0f),
        (28, -124.0f, 84.0f, -50.6f, 0f),
        (29, -122.5f, 84.0f, -50.6f, 0f),
        (30, -121.0f, 84.0f, -50.6f, 0f),
        (31, -118.0f, 78.0f, -50.6f, 0f),
        (32, -116.4f, 76.5f, -50.6f, 0f),
        (33, -119.6f, 80.0f, -50.6f, 0f),
        (34, -140.0f, 86.0f, -52.8f, 0f),
        (35, -143.5f, 89.0f, -55.0f, 0f),
        (36, -147.0f, 92.0f, -57.6f, 0f),

        // Axe: a heavy chop from close in.
        (37, -104.0f, 52.0f, -50.0f, 40.0f),
        (38, -102.4f, 50.4f, -50.0f, 37.5f),
        (39, -100.8f, 49.0f, -50.0f, 35.0f),
        (40, -98.5f, 47.7f, -50.0f, 22.0f),
        (41, -98.5f, 35.9f, -47.6f, 3.9f),
        (42, -99.8f, 44.0f, -49.0f, 18.0f),
        (43, -118.0f, 58.0f, -52.8f, 30.0f),
        (44, -121.0f, 61.0f, -55.0f, 33.5f),
        (45, -124.0f, 64.0f, -57.6f, 36.0f),
        (46, -104.0f, 52.0f, -50.0f, 0f),
        (47, -102.4f, 50.4f, -50.0f, 0f),
        (48, -100.8f, 49.0f, -50.0f, 0f),
        (49, -98.5f, 47.7f, -50.0f, 0f),
        (50, -98.5f, 35.8f, -47.6f, 0f),
        (51, -99.8f, 44.0f, -49.0f, 0f),
        (52, -118.0f, 58.0f, -52.8f, 0f),
        (53, -121.0f, 61.0f, -55.0f, 0f),
        (54, -124.0f, 64.0f, -57.6f, 0f),

        // Shield: a shield bash, between the sword's reach and the axe's.
        (55, -112.0f, 70.0f, -50.6f, 58.0f),
        (56, -110.5f, 70.0f, -50.6f, 55.5f),
        (57, -109.0f, 70.0f, -50.6f, 53.0f),
        (58, -106.0f, 66.0f, -50.6f, 30.0f),
        (59, -104.5f, 64.5f, -50.6f, 27.5f),
        (60, -107.5f, 67.0f, -50.6f, 32.0f),
        (61, -128.0f, 76.0f, -52.8f, 46.0f),
        (62, -131.0f, 79.0f, -55.0f, 49.5f),
        (63, -134.0f, 82.0f, -57.6f, 53.0f),
        (64, -112.0f, 70.0f, -50.6f, 0f),
        (65, -110.5f, 70.0f, -50.6f, 0f),
        (66, -109.0f, 70.0f, -50.6f, 0f),
        (67, -106.0f, 66.0f, -50.6f, 0f),
        (68, -104.5f, 64.5f, -50.6f, 0f),
        (69, -107.5f, 67.0f, -50.6f, 0f),
        (70, -128.0f, 76.0f, -52.8f, 0f),
        (71, -131.0f, 79.0f, -55.0f, 0f),
        (72, -134.0f, 82.0f, -57.6f, 0f),

        // Bow: shot from range; the archer never moves.
        (73, -151f, 83.9f, -50.6f, 0f),
        (74, -151f, 83.9f, -50.6f, 0f),
        (75, -151f, 83.9f, -50.6f, 0f),
        (76, -151f, 83.9f, -50.6f, 0f),
        (77, -151f, 83.9f, -50.6f, 0f),
        (78, -151f, 83.9f, -50.6f, 0f),
        (79, -151f, 83.9f, -50.6f, 0f),
        (80, -151f, 83.9f, -50.6f, 0f),
        (81, -151f, 83.9f, -50.6f, 0f),
        (82, -151f, 83.9f, -50.6f, 0f),
        (83, -151f, 83.9f, -50.6f, 0f),
        (84, -151f, 83.9f, -50.6f, 0f),
        (85, -151f, 83.9f, -50.6f, 0f),
        (86, -138.6f, 83.9f, -50.6f, 0f),
        (87, -151f, 83.9f, -50.6f, 0f),
        (88, -151f, 83.9f, -50.6f, 0f),
        (89, -151f, 83.9f, -50.6f, 0f),
        (90, -151f, 83.9f, -50.6f, 0f),
    ];

    /// <summary>Fills the three tables (hero to enemy, animation offset, finish offset) for every key.</summary>
    public static void Fill(Dictionary<int, Vector2> enemyToPlayer, Dictionary<int, Vector2> animOffset, Dictionary<int, Vector2> finishOffset)
    {
        foreach (var r in Rows)
        {
            enemyToPlayer[r.Key] = new Vector2(r.HeroX, 0f);
            animOffset[r.Key] = new Vector2(r.AnimX, r.AnimY);
            finishOffset[r.Key] = new Vector2(r.FinishX, 0f);
        }
    }

    /// <summary>Where the figures of combat animation <paramref name="combatKey"/> stand; the art draws each animation to this.</summary>
    public static CombatLayout Layout(int combatKey)
    {
        foreach (var r in Rows)
        {
            if (r.Key == combatKey)
                return new CombatLayout(-r.AnimX, -(r.HeroX + r.AnimX), r.FinishX - r.AnimX, SkeletonFeetY - r.AnimY);
        }

        throw new ArgumentOutOfRangeException(nameof(combatKey), combatKey, "Combat keys run from 1 to 90.");
    }
}
