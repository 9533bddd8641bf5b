/*
 * Builds, for keys 1 to 90, a skeleton whose single animation plays a whole fight. Register calls
 * Build for each key; Build decodes it, puts hero, enemy, arrow and effects on one
 * SkeletonBuilder, and passes the animation to a Fight, whose Win or Lose writes the keys. Both
 * start with Attack, which yields the time of the first hit and the time the blows end; the later
 * keys are timed from these. Bones and slots are found by name, so names here must agree with
 * HeroRig and EnemyRig. Hero moves are offsets from the layout's HeroStartX.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Art;

/// <summary>
/// The 90 combat skeletons "Combat_{key}": the hero holding the key's weapon against the key's
/// enemy, won or lost, each with one animation, "action". Figures stand where the combat placement
/// table puts them, so the idle figures, the fight and the hero after it line up.
/// </summary>
internal static class CombatArt
{
    /// <summary>
    /// Prefix that keeps the enemy's bones and slots apart from the hero's, since both figures
    /// share one skeleton and part names such as "head", "body" and "fx". The literals "e ground"
    /// and "e shadow" spell it out by hand, so change them together with it.
    /// </summary>
    private const string E = "e ";

    public static void Register(SkeletonRegistry registry)
    {
        for (var key = 1; key <= 90; key++)
            registry.Register(Build(key));
    }

    /// <summary>Weapon, enemy look (0..8) and outcome of a combat key.</summary>
    public static (EquipmentType Weapon, int Enemy, bool Won) Decode(int key)
    {
        // Keys count from 1. Each weapon owns 18 in a row: nine wins, then nine losses, one per
        // enemy. Key 32 gives k = 31, weapon 31 / 18 = 1, inBlock 13, so enemy 4 and a loss. The
        // cast relies on the numeric values of EquipmentType, so reordering that enum would give
        // every key another weapon.
        var k = key - 1;
        var weapon = (EquipmentType)(k / 18);
        var inBlock = k % 18;
        return (weapon, inBlock % 9, inBlock < 9);
    }

    public static SkeletonData Build(int key)
    {
        var (weapon, enemyIndex, won) = Decode(key);
        // The index is a position in Looks, so the order of that array is part of the key scheme.
        var look = EnemyArt.Looks[enemyIndex];
        var layout = CombatOffsets.Layout(key);
        var b = new SkeletonBuilder(ArtNames.CombatSkeletonName(key));
        b.Bone("root");
        b.Bone("stage", "root", y: layout.FeetY);
        HeroRig.AddBones(b, "stage", layout.HeroStartX);
        b.Bone("arrow", "stage", x: layout.HeroStartX + 30, y: 52);
        b.Bone("e ground", "stage", x: layout.EnemyX);
        b.Slot("e shadow", "e ground", "shadow");
        HeroRig.AddBackSlots(b, true);
        EnemyRig.Add(b, look, E, "stage", layout.EnemyX, true);
        HeroRig.AddSlots(b, true, HeroRig.WeaponAttachment(weapon));
        // No attachment is named here, unlike for the enemy's shadow; Attack puts the arrow in the
        // slot only while it flies.
        b.Slot("arrow", "arrow");
        HeroRig.AddDefaultAttachments(b);
        HeroRig.AddCharacterSkins(b);
        // The shadow widens with the enemy's size: the goblin gets 64 * 0.92 * 1 = about 59, the
        // golem 64 * 1.24 * 1.5 = about 119.
        b.Attach("e shadow", "shadow", FxArt.Shadow, 64 * look.Scale * look.Bulk, 14, 0, 1);
        b.Attach("fx", "slash", FxArt.Slash, 80, 80, 40, 50);
        b.Attach("arrow", "arrow", HeroArt.Arrow, 56, 13, 0, 0);

        var a = b.Animation(ArtNames.CombatAction);
        if (weapon == EquipmentType.Bow)
            a.Attachment("quiver", 0, "quiver bow");
        var fight = new Fight(a, weapon, look, layout);
        if (won)
            fight.Win();
        else
            fight.Lose();
        b.DefaultAnimation(ArtNames.CombatAction);
        return b.Build();
    }

    /// <summary>Choreography of one fight.</summary>
    private sealed class Fight
    {
        private readonly SkeletonBuilder.AnimationBuilder a;
        private readonly Poser hero;
        private readonly Poser enemy;
        private readonly EquipmentType weapon;
        private readonly EnemyLook look;
        private readonly CombatLayout layout;
        private readonly float reach;

        public Fight(SkeletonBuilder.AnimationBuilder a, EquipmentType weapon, EnemyLook look, CombatLayout layout)
        {
            this.a = a;
            this.weapon = weapon;
            this.look = look;
            this.layout = layout;
            hero = new Poser(a, HeroRig.Bones);
            enemy = new Poser(a, EnemyRig.Bones, E, mirrored: true);
            // Distance the hero keeps from the enemy's centre when striking. The size term adds
            // room for big enemies: a sword reaches 62 + 34 * (1.86 - 1) = about 91 against the
            // golem, but about 59 against the goblin, whose product is 0.92. The bow's value has
            // no effect, because an archer stays at its start.
            var baseReach = weapon switch
            {
                EquipmentType.Sword => 62f,
                EquipmentType.Axe => 60f,
                EquipmentType.Shield => 50f,
                _ => 50f,
            };
            reach = baseReach + (34f * ((look.Scale * look.Bulk) - 1f));
        }

        /// <summary>How far the hero moves from its start to stand in striking range.</summary>
        private float Close => MathF.Max(0f, layout.EnemyX - reach - layout.HeroStartX);

        /// <summary>
        /// Keys the hero and its ground shadow together. dx is measured from the hero's start, not
        /// from the previous key. The shadow follows dx but not dy, so it stays on the floor in a
        /// jump, and it narrows to 0.7 once dy passes 4.
        /// </summary>
        private void HeroKey(float t, Pose p, float dx, float dy = 0f, KeyCurve? curve = null)
        {
            // The copy matters: Lose keys the same flat pose several times with different offsets,
            // and those must not end up in the shared pose.
            hero.Key(t, p.Copy().T("hero", dx, dy), curve);
            a.Translate("ground", t, dx, 0, curve ?? KeyCurve.Eased(Ease.InOutSine));
            a.Scale("ground", t, dy > 4 ? 0.7f : 1f, 1f, curve ?? KeyCurve.Eased(Ease.InOutSine));
        }

        private Pose Guard() => HeroRig.Hold(weapon);

        /// <summary>
        /// Every call builds a new Pose, so Attack can add further bones to the result without
        /// changing later calls. The default arm serves the unarmed hero.
        /// </summary>
        private Pose WindUp() => weapon switch
        {
            EquipmentType.Sword => new Pose().R("armF", 150).R("weapon", -40).R("body", -8).R("armB", -30),
            EquipmentType.Axe => new Pose().R("armF", 175).R("weapon", -60).R("body", -14).R("armB", -40).T("hip", 0, -2),
            EquipmentType.Shield => new Pose().R("armF", 20).R("weapon", 40).R("body", -12).T("hip", 0, -3),
            EquipmentType.Bow => new Pose().R("armF", 88).R("weapon", 2).R("armB", 95).R("handB", -10).R("body", -4),
            _ => new Pose().R("armF", -30).R("armB", 60).R("body", -14).T("hip", 0, -3),
        };

        private Pose Strike() => weapon switch
        {
            EquipmentType.Sword => new Pose().R("armF", 30).R("weapon", 30).R("body", 12).R("armB", 20).R("legF", 25).R("legB", -25),
            EquipmentType.Axe => new Pose().R("armF", 60).R("weapon", 40).R("body", 22).R("armB", 10).R("legF", 25).R("legB", -20).T("hip", 0, -3),
            EquipmentType.Shield => new Pose().R("armF", 85).R("weapon", 5).R("body", 14).R("legF", 30).R("legB", -30),
            EquipmentType.Bow => new Pose().R("armF", 88).R("weapon", 2).R("armB", 60).R("body", 4),
            _ => new Pose().R("armF", 92).R("armB", -20).R("body", 14).R("legF", 28).R("legB", -28),
        };

        /// <summary>
        /// The second blow of a combo, which Attack asks for with two weapons only: the sword
        /// swings back up, from armF 30 to 170, and the unarmed hero punches with the other arm.
        /// </summary>
        private Pose Strike2() => weapon switch
        {
            EquipmentType.Sword => new Pose().R("armF", 170).R("weapon", -60).R("body", -6).R("armB", -20),
            EquipmentType.Unarmed => new Pose().R("armB", 95).R("armF", -10).R("body", 16).R("legF", 20).R("legB", -24),
            _ => Strike(),
        };

        /// <summary>
        /// Uses the idle pose rather than EnemyRig.Guard, so the fight opens from the stance of an
        /// idle enemy.
        /// </summary>
        private Pose EnemyGuard(float phase = 0f) => EnemyRig.Idle(look, phase);

        private Pose EnemyHit() => EnemyRig.Guard(look).R("body", -18).R("head", -14).R("armF", -30).R("armB", 40).T("root", -6, 0);

        /// <summary>
        /// Shows a burst on the enemy for 0.16 seconds and tints its parts red for 0.1. The height
        /// is lowered by 60 * Scale before use: for the goblin's headY of 64.4 that leaves an
        /// offset of 9.2.
        /// </summary>
        private void Impact(float t, float y)
        {
            a.Attachment(E + "fx", t, "impact").Attachment(E + "fx", t + 0.16f, null);
            a.Translate(E + "fx", t, -6, y - (60f * look.Scale)).Scale(E + "fx", t, 0.5f).Scale(E + "fx", t + 0.08f, 1.25f, KeyCurve.Eased(Ease.OutBack)).Scale(E + "fx", t + 0.16f, 0.8f);
            a.Alpha(E + "fx", t, 1f).Alpha(E + "fx", t + 0.16f, 0.2f);
            foreach (var s in EnemyRig.SlotNames)
            {
                // The burst is in this slot and must keep its own colours.
                if (s == "fx")
                    continue;
                a.Color(E + s, t, Color.FromHex("#FF8080")).Color(E + s, t + 0.1f, Color.White);
            }
        }

        private void Slash(float t)
        {
            a.Attachment("fx", t, "slash").Attachment("fx", t + 0.14f, null);
            a.Alpha("fx", t, 1f).Alpha("fx", t + 0.14f, 0f);
            a.Rotate("fx", t, 20).Rotate("fx", t + 0.14f, -30);
        }

        /// <summary>Returns the time the hits end.</summary>
        private float Attack(float t0, out float strikeAt)
        {
            var close = Close;
            if (weapon == EquipmentType.Bow)
            {
                // The archer shoots from its start, so dx only leans back by 2 and 3 before the
                // release at 0.45.
                HeroKey(t0, Guard(), 0);
                HeroKey(t0 + 0.2f, WindUp(), -2);
                HeroKey(t0 + 0.4f, WindUp().R("armB", 100), -3);
                HeroKey(t0 + 0.45f, Strike(), 0, 0, KeyCurve.Eased(Ease.OutQuad));
                // The arrow bone rests at HeroStartX + 30 and the flight ends 20 short of EnemyX.
                // With a start of 0 and the enemy at 200 it travels 150. The hit is timed for the
                // moment the arrow arrives and disappears.
                var fly = (layout.EnemyX - 20f) - (layout.HeroStartX + 30f);
                a.Attachment("arrow", t0 + 0.45f, "arrow").Attachment("arrow", t0 + 0.62f, null);
                a.Translate("arrow", t0 + 0.45f, 0, 0).Translate("arrow", t0 + 0.62f, fly, 2, KeyCurve.Linear);
                strikeAt = t0 + 0.62f;
                HeroKey(t0 + 0.75f, Guard(), 0);
                return strikeAt + 0.05f;
            }

            HeroKey(t0, Guard(), 0);
            HeroKey(t0 + 0.12f, WindUp(), close * 0.15f);
            // A hop that covers the remaining distance: the hero is already at full range, 6 up,
            // before the strike brings it down in 0.08 seconds.
            HeroKey(t0 + 0.3f, WindUp().T("hip", 0, 2), close, 6, KeyCurve.Eased(Ease.OutQuad));
            strikeAt = t0 + 0.38f;
            HeroKey(strikeAt, Strike(), close, 0, KeyCurve.Eased(Ease.OutQuad));
            if (weapon is EquipmentType.Sword or EquipmentType.Axe)
                Slash(strikeAt - 0.04f);
            var end = strikeAt + 0.12f;
            if (weapon is EquipmentType.Sword or EquipmentType.Unarmed)
            {
                HeroKey(strikeAt + 0.14f, Strike2(), close + 2, 0, KeyCurve.Eased(Ease.OutQuad));
                // The second blow lands at strikeAt + 0.14, and Win finds that moment again as end
                // - 0.04. Keep the two numbers in step.
                end = strikeAt + 0.18f;
            }

            return end;
        }

        public void Win()
        {
            var t0 = 0f;
            enemy.Key(0, EnemyGuard(0));
            var end = Attack(t0, out var strikeAt);
            var headY = 70f * look.Scale;
            Impact(strikeAt, headY);
            enemy.Key(strikeAt - 0.02f, EnemyGuard(1));
            enemy.Key(strikeAt + 0.06f, EnemyHit(), KeyCurve.Eased(Ease.OutQuad));
            a.Attachment(E + "head", strikeAt, "head hit");
            // Tells a combo from a single blow by its length: sword and unarmed end 0.18 after the
            // first hit, axe and shield 0.12, the bow 0.05.
            if (end > strikeAt + 0.15f)
            {
                Impact(end - 0.04f, headY - 14);
                enemy.Key(end - 0.04f, EnemyHit().T("root", -2, 0));
                enemy.Key(end + 0.02f, EnemyHit().T("root", -10, 0));
            }

            // The enemy is knocked away and vanishes in a puff.
            var fly = end + 0.1f;
            enemy.Key(fly, EnemyHit().T("root", -12, 0));
            enemy.Key(fly + 0.35f, EnemyHit().T("root", -70, 60).R("root", -70).S("root", 0.8f, 0.8f), KeyCurve.Eased(Ease.OutQuad));
            foreach (var s in EnemyRig.SlotNames)
            {
                // The parts stay opaque for the first 0.2 seconds of the flight and are gone when
                // it ends at 0.35. The burst slot is left out because it shows the puff from 0.3
                // on.
                if (s != "fx")
                    a.Alpha(E + s, fly + 0.2f, 1f).Alpha(E + s, fly + 0.35f, 0f);
            }

            a.Alpha("e shadow", fly, 1f).Alpha("e shadow", fly + 0.3f, 0f);
            a.Attachment(E + "fx", fly + 0.3f, "poof").Attachment(E + "fx", fly + 0.65f, null);
            a.Translate(E + "fx", fly + 0.3f, 10, 10).Scale(E + "fx", fly + 0.3f, 0.4f).Scale(E + "fx", fly + 0.45f, 1.2f, KeyCurve.Eased(Ease.OutBack)).Scale(E + "fx", fly + 0.65f, 1.3f);
            a.Alpha(E + "fx", fly + 0.3f, 1f).Alpha(E + "fx", fly + 0.65f, 0f);

            // The hero lands where the next idle figure stands, with a little cheer.
            var close = Close;
            // The hero must finish at HeroEndX whatever the weapon. An archer leaps from 0, the
            // others from close, and the top of the leap is halfway: with close 80 and finish 120
            // it is at 100.
            var finish = layout.HeroEndX - layout.HeroStartX;
            var heroAtEnd = weapon == EquipmentType.Bow ? 0f : close;
            HeroKey(fly, Guard().R("head", 6), heroAtEnd);
            HeroKey(fly + 0.25f, new Pose().R("armF", 150).R("weapon", -80).R("armB", -60).T("hip", 0, 2), (heroAtEnd + finish) / 2f, 10, KeyCurve.Eased(Ease.OutQuad));
            a.Attachment("head", fly + 0.1f, "head happy").Attachment("head", fly + 0.75f, "head");
            HeroKey(fly + 0.5f, Guard().T("hip", 0, -3), finish, 0, KeyCurve.Eased(Ease.InQuad));
            HeroKey(fly + 0.8f, HeroRig.Idle(weapon, 0), finish);
        }

        public void Lose()
        {
            enemy.Key(0, EnemyGuard(0));
            var end = Attack(0, out var strikeAt);
            // The archer has not left its start, so its knock-back is measured from 0.
            var close = weapon == EquipmentType.Bow ? 0f : Close;

            // The blow glances off: a spark, the enemy barely moves.
            a.Attachment(E + "fx", strikeAt, "impact").Attachment(E + "fx", strikeAt + 0.12f, null);
            a.Translate(E + "fx", strikeAt, -22, 48 * look.Scale).Scale(E + "fx", strikeAt, 0.35f).Scale(E + "fx", strikeAt + 0.12f, 0.7f);
            enemy.Key(strikeAt, EnemyGuard(1));
            enemy.Key(strikeAt + 0.08f, EnemyGuard(1).T("root", -2, 0));

            // Counter-attack: wind up, swing, the hero flies back.
            var c0 = end + 0.08f;
            var windUp = EnemyRig.Guard(look).R("armF", 160).R("weapon", -30).R("body", -10).T("root", 4, 0);
            // With close at 0 there is a gap to cover, so the enemy's root moves 24 instead of 10.
            var swing = EnemyRig.Guard(look).R("armF", 40).R("weapon", 40).R("body", 16).T("root", -(close > 0 ? 10 : 24), 0);
            enemy.Key(c0, EnemyGuard(1).T("root", -2, 0));
            enemy.Key(c0 + 0.22f, windUp);
            enemy.Key(c0 + 0.32f, swing, KeyCurve.Eased(Ease.OutQuad));
            enemy.Key(c0 + 0.7f, swing.Copy().T("root", -(close > 0 ? 8 : 20), 0));
            enemy.Key(c0 + 1.1f, EnemyGuard(0).R("head", -6));

            var hit = c0 + 0.32f;
            var hurt = new Pose().R("body", 20).R("head", 16).R("armF", -40).R("armB", 60).R("legF", 30).R("legB", -20);
            HeroKey(c0, Guard(), close);
            // Holds the guard until just before the hit. Without this key the hero would drift
            // into the hurt pose from c0 on.
            HeroKey(hit - 0.01f, Guard().R("body", 6), close);
            HeroKey(hit + 0.08f, hurt, close - 14, 14, KeyCurve.Eased(Ease.OutQuad));
            a.Attachment("head", hit, "head hurt");
            a.Attachment("fx", hit, "hurt").Attachment("fx", hit + 0.25f, null).Translate("fx", hit, 8, 8).Scale("fx", hit, 0.5f).Scale("fx", hit + 0.1f, 1.3f).Alpha("fx", hit, 1).Alpha("fx", hit + 0.25f, 0);
            foreach (var s in new[] { "body", "head", "armF", "armB", "legF", "legB" })
                a.Color(s, hit, Color.FromHex("#FF7070")).Color(s, hit + 0.12f, Color.White).Color(s, hit + 0.2f, Color.FromHex("#FF9090")).Color(s, hit + 0.32f, Color.White);

            // Knocked flat on the back, seeing stars.
            var flat = new Pose().R("hero", 84).R("armF", 150).R("armB", 130).R("legF", 10).R("legB", -10).R("head", -6).R("weapon", -30);
            // Thrown up to 24, down to 8, a small bounce to 12, and to rest at 8.
            HeroKey(hit + 0.36f, flat, close - 6, 24, KeyCurve.Eased(Ease.OutQuad));
            HeroKey(hit + 0.5f, flat, close - 10, 8, KeyCurve.Eased(Ease.InQuad));
            HeroKey(hit + 0.62f, flat.Copy().R("hero", 86), close - 12, 12, KeyCurve.Eased(Ease.OutQuad));
            HeroKey(hit + 0.74f, flat, close - 14, 8, KeyCurve.Eased(Ease.InQuad));
            var starsFrom = hit + 0.74f;
            // The -84 is the opposite of the 84 that lays the hero down in flat; change both
            // together. Rotation and alpha are set again because the slash and the hurt effect
            // left other values on this slot.
            a.Attachment("fx", starsFrom, "stars flat").Translate("fx", starsFrom, HeroRig.StarsOverLyingHead.X, HeroRig.StarsOverLyingHead.Y).Rotate("fx", starsFrom, -84);
            a.Scale("fx", starsFrom, 1f, 1f).Scale("fx", starsFrom + 0.25f, -1f, 1f).Scale("fx", starsFrom + 0.5f, 1f, 1f);
            a.Alpha("fx", starsFrom, 1f);
            // Repeats the last pose so that the hero lies still until the stars have finished
            // turning.
            HeroKey(starsFrom + 0.5f, flat, close - 14, 8);
        }
    }
}
