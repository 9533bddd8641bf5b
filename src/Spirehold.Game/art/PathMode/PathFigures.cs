/*
 * Draws the path mode's figures as vector part sprites and builds the skeletons that wear and move
 * them. RegisterSprites stores a drawing under a name for each look's parts and each weapon;
 * RegisterSkeletons builds bones with Rig, fills skins with Dress and adds keys with Animate. The
 * two halves meet only through sprite names and sizes, so what Dress attaches has to agree with
 * what is registered. Both read the same static tables of looks and builds. Drawings count y
 * downwards on the sprite, while bones count y upwards.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.PathModeArt.Pen;

namespace Spirehold.Game.PathModeArt;

/// <summary>One look of a path figure: colours, and the drawings that make the figure its own character.</summary>
internal sealed record Look(
    string Name,
    Color Skin,
    Color Shirt,
    Color Pants,
    Color Shoes,
    Color Accent,
    Action<VectorCanvas, Look> Headgear,
    Action<VectorCanvas, Look>? Behind = null,
    Action<VectorCanvas, Look>? Chest = null,
    Color? Sleeve = null,
    Color? Hands = null,
    bool InkFace = false,
    bool Shell = false,
    Color? Cape = null,
    string Weapon = "sword");

/// <summary>
/// The path mode's characters: part sprites for every look and the skeletons of the leader (nine
/// character skins), squad soldier, enemy soldier, boss (five skins) and hostage, with every
/// animation the path mode asks for. Figures face left; skeleton units are art units, scaled to
/// world units by the root bone.
/// </summary>
internal static class PathFigures
{
    /// <summary>World units per art unit.</summary>
    public const float RootScale = 0.0145f;

    /// <summary>
    /// Static fields are set in the order they are written, and the Heroes table below reads
    /// several of these colours. A colour moved beneath that table would still hold its default
    /// value when the table is built.
    /// </summary>
    private static readonly Color Hair = Color.FromHex("#6B3E1F");
    private static readonly Color Cream = Color.FromHex("#FFF4DC");

    // Night Warden
    private static readonly Color WardenHood = Color.FromHex("#2C3F8F");
    // Sea Rover
    private static readonly Color RoverCap = Ink.Teal;
    private static readonly Color Ginger = Color.FromHex("#D9692B");
    // Fox Runner
    private static readonly Color FoxFur = Color.FromHex("#FF7F2A");
    // Shell Guard
    private static readonly Color Coral = Color.FromHex("#FF8F6B");
    // Hush Mask
    private static readonly Color Lilac = Color.FromHex("#B58AE8");
    private static readonly Color Violet = Color.FromHex("#6A4BB8");
    private static readonly Color Plum = Color.FromHex("#5A3D7A");
    // Storm Monk
    private static readonly Color StormRobe = Color.FromHex("#6C84C9");
    // Pink Sentry
    private static readonly Color Leaf = Ink.Green;
    // Ink Shade
    private static readonly Color InkBlue = Color.FromHex("#3B4EB8");
    private static readonly Color HatBlack = Color.FromHex("#2B2340");

    // The same nine characters as the tower hero, drawn small and facing left.
    public static readonly Look[] Heroes =
    [
        new("player", Ink.Skin, Color.FromHex("#2F86F0"), Color.FromHex("#5B4631"), Color.FromHex("#7A3E1D"), Ink.Red, PlayerHair),
        new("batman", Ink.Skin, Color.FromHex("#3D5BC0"), Color.FromHex("#3B3550"), Color.FromHex("#6B3E1F"), Ink.Gold, WardenHoodFront, Behind: WardenHoodBack, Chest: WardenCoat, Hands: Color.FromHex("#8A4F2A"), Cape: Color.FromHex("#22306E")),
        new("luffy", Ink.Skin, Color.FromHex("#F4F1FF"), Color.FromHex("#D9A45A"), Color.FromHex("#5B3A22"), Ink.Yellow, KnitCap, Behind: GingerCurls, Chest: SailorShirt, Sleeve: Ink.Navy),
        new("naruto", Ink.Skin, Ink.Teal, Ink.Charcoal, FoxFur, FoxFur, FoxCap, Chest: RunnerJacket),
        new("ninja turtle", Ink.Skin, Ink.Steel, Ink.Navy, Ink.SteelDark, Coral, ScallopHelm, Chest: Breastplate, Sleeve: Color.FromHex("#A9B9CC"), Hands: Ink.SteelDark, Shell: true),
        new("no face", Ink.Skin, Lilac, Violet, Ink.Charcoal, Ink.Gold, VeiledHat, Behind: HairBun, Chest: ReaderRobe, Cape: Violet),
        new("songoku", Ink.Skin, StormRobe, Color.FromHex("#EFE6D2"), Ink.Wood, Ink.Yellow, CloudTopknot, Chest: MonkSash),
        new("squid game", Ink.Skin, Color.FromHex("#FF8AC4"), Leaf, Color.FromHex("#7A4A23"), Ink.Pink, TulipHelm, Chest: GardenBib, Hands: Color.FromHex("#C6E85A")),
        new("venom", InkBlue, InkBlue, InkBlue, HatBlack, Ink.Teal, TopHat, Behind: InkPuffs, Chest: BowTie, Hands: Ink.White, InkFace: true),
    ];

    /// <summary>
    /// This look and the enemy, hostage and boss looks below set no Chest, Sleeve, Hands or Cape.
    /// DrawBody therefore gives them a round badge in the accent colour, DrawArm falls back to
    /// shirt and skin colours, and Dress gives them a hidden cape.
    /// </summary>
    private static readonly Look SoldierLook = new("soldier", Ink.Skin, Color.FromHex("#3B8EF0"), Color.FromHex("#4A5B7A"), Color.FromHex("#5B3A22"), Ink.Yellow, KnightHelm, Weapon: "spear");
    private static readonly Look EnemyLook = new("enemy", Color.FromHex("#9ED36A"), Color.FromHex("#D8423A"), Color.FromHex("#5A3A3A"), Color.FromHex("#3A2626"), Ink.Steel, HornHelm, Weapon: "axe");
    private static readonly Look HostageLook = new("hostage", Ink.Skin, Color.FromHex("#FF8FC8"), Color.FromHex("#FF8FC8"), Color.FromHex("#9A5B34"), Ink.Yellow, Braids, Weapon: "pitchfork");

    /// <summary>
    /// The first entry also dresses the boss's default skin. A look's Name serves both as skin name
    /// and inside its sprite names, so it has to differ from the names of the other looks; two
    /// looks sharing one would register the same sprite names.
    /// </summary>
    private static readonly Look[] Bosses =
    [
        new("skin1", Color.FromHex("#7CC95A"), Color.FromHex("#7A5230"), Color.FromHex("#4E3A2A"), Color.FromHex("#3A2A1E"), Ink.Red, OrcHead, Weapon: "club"),
        new("skin2", Color.FromHex("#B08AE8"), Color.FromHex("#5A3E9A"), Color.FromHex("#3E2A6E"), Color.FromHex("#2A1E4A"), Ink.Yellow, OgreHead, Weapon: "club"),
        new("skin3", Color.FromHex("#7FC8F0"), Color.FromHex("#3E6E9A"), Color.FromHex("#2A4A6E"), Color.FromHex("#1E344A"), Ink.White, TrollHead, Weapon: "hammer"),
        new("skin4", Color.FromHex("#F06A5A"), Color.FromHex("#3A2230"), Color.FromHex("#2A1822"), Color.FromHex("#1E1018"), Ink.Orange, DemonHead, Weapon: "hammer"),
        new("skin5", Color.FromHex("#B9A58E"), Color.FromHex("#7D6A5A"), Color.FromHex("#5A4A3E"), Color.FromHex("#3E342A"), Color.FromHex("#6FE0FF"), GolemHead, Weapon: "club"),
    ];

    /// <summary>
    /// The look's name goes in as written, spaces included: Part("no face", "head sad") gives
    /// "pathfig/no face/head sad". RegisterSprites and Dress both build names here, which keeps
    /// them in step.
    /// </summary>
    private static string Part(string look, string part) => "pathfig/" + look + "/" + part;

    /// <summary>
    /// The key holds the weapon alone, not the look, so figures with the same weapon share one
    /// sprite; the club serves three of the bosses.
    /// </summary>
    private static string WeaponSprite(string weapon) => "pathfig/weapon/" + weapon;

    /// <summary>Sizes of a figure's parts in art units.</summary>
    private sealed record Build(float Head, float BodyW, float BodyH, float ArmW, float ArmH, float LegW, float LegH);

    /// <summary>
    /// The head drawings are laid out on a 64 unit square and the Chest drawings on a 40 by 40
    /// body, so changing those two sizes means redrawing the details. With Rig's offsets the top of
    /// the head sprite stands at 30 + 2 + 33.6 + 26.88 + 32 = 124.48 art units, about 1.8 world
    /// units after RootScale.
    /// </summary>
    private static readonly Build Normal = new(64, 40, 40, 16, 30, 18, 30);
    /// <summary>
    /// The bosses' build. DrawHead scales its 64 unit layout up to 72, while DrawBody, DrawArm and
    /// DrawLeg measure from the canvas. A Chest drawing would not stretch this way, as its
    /// coordinates are fixed for the 40 unit body.
    /// </summary>
    private static readonly Build Big = new(72, 58, 54, 24, 40, 26, 32);

    /// <summary>
    /// The ShownUpTo scope is opened first and lasts until the method returns, so it spans each
    /// registration below, those of soldiers, bosses and weapons included.
    /// </summary>
    public static void RegisterSprites(SpriteRegistry r)
    {
        // The path home shows its hero larger than the field does.
        using var shown = r.ShownUpTo(2.6f);
        foreach (var look in Heroes)
        {
            RegisterLook(r, look, Normal);
            var l = look;
            // Sad heads exist for heroes only. Dress attaches them under the same condition, and
            // only the leader's animations switch to them. The cape below is likewise registered
            // for heroes alone, so a Cape set on another look would name a sprite that is not
            // registered here.
            r.Register(Part(look.Name, "head sad"), Normal.Head, Normal.Head, c => DrawHead(c, l, Normal.Head, sad: true));
            if (look.Cape is { } cape)
                r.Register(Part(look.Name, "cape"), 44, 50, c => DrawCape(c, cape, l.Accent));
        }
        RegisterLook(r, SoldierLook, Normal);
        RegisterLook(r, EnemyLook, Normal);
        RegisterLook(r, HostageLook, Normal);
        foreach (var look in Bosses)
            RegisterLook(r, look, Big);
        // These sizes are repeated in Dress, where the weapon is attached: the sword is 18 by 60
        // in both places. Changing one without the other would stretch the weapon and shift the
        // point where the hand holds it.
        r.Register(WeaponSprite("sword"), 18, 60, DrawSword);
        r.Register(WeaponSprite("spear"), 14, 84, DrawSpear);
        r.Register(WeaponSprite("axe"), 40, 56, DrawAxe);
        r.Register(WeaponSprite("club"), 36, 80, DrawClub);
        r.Register(WeaponSprite("hammer"), 48, 80, DrawHammer);
        r.Register(WeaponSprite("pitchfork"), 22, 74, DrawPitchfork);
        // Dress attaches this sprite and the shell by fixed name, also as transparent 1 by 1
        // fillers for looks that have no cape or shell, so both must be registered whichever looks
        // are in the tables.
        r.Register("pathfig/cape", 44, 50, c => DrawCape(c, Color.FromHex("#22306E"), Ink.Gold));
        r.Register("pathfig/shell", 36, 40, DrawShell);
    }

    /// <summary>
    /// Registers the four parts that each look needs, at the sizes Dress will attach them with.
    /// Passing a different Build here than in Dress would distort the figure.
    /// </summary>
    private static void RegisterLook(SpriteRegistry r, Look look, Build b)
    {
        var l = look;
        r.Register(Part(look.Name, "head"), b.Head, b.Head, c => DrawHead(c, l, b.Head));
        r.Register(Part(look.Name, "body"), b.BodyW, b.BodyH, c => DrawBody(c, l));
        r.Register(Part(look.Name, "arm"), b.ArmW, b.ArmH, c => DrawArm(c, l));
        r.Register(Part(look.Name, "leg"), b.LegW, b.LegH, c => DrawLeg(c, l));
    }

    // ---- skeletons ----

    public static void RegisterSkeletons(SkeletonRegistry skeletons)
    {
        skeletons.Register(BuildLeader());
        skeletons.Register(BuildSimple(PathArtNames.SoldierSkeleton, SoldierLook, SoldierAnimations));
        // The enemy differs from the soldier only in name and look; both use the same bones and
        // the same animation table, so an entry added there reaches both.
        skeletons.Register(BuildSimple(PathArtNames.EnemySkeleton, EnemyLook, SoldierAnimations));
        skeletons.Register(BuildBoss());
        skeletons.Register(BuildHostage());
    }

    /// <summary>
    /// Builds the bones and slots shared by all the figures, with offsets worked out from the
    /// build's sizes. Skins and animations refer to these bones and slots by name, so a renamed one
    /// must be changed in Dress, Key, Grip and Animate too.
    /// </summary>
    private static SkeletonBuilder Rig(string name, Build b)
    {
        var s = new SkeletonBuilder(name);
        var hipY = b.LegH;
        // The hip carries everything above the root, so moving or turning it moves the whole
        // figure, while turning the body leaves the legs standing. Negative x is the side the
        // figure faces: the normal build has legF at -5.4 and legB at 5.4. The hand is a child of
        // armF, so its angle adds to that of the arm.
        s.Bone("root", null, scaleX: RootScale, scaleY: RootScale)
            .Bone("hip", "root", y: hipY)
            .Bone("legB", "hip", x: b.LegW * 0.3f)
            .Bone("legF", "hip", x: -b.LegW * 0.3f)
            .Bone("body", "hip", y: 2)
            .Bone("armB", "body", x: b.BodyW * 0.24f, y: b.BodyH * 0.7f)
            .Bone("cape", "body", x: b.BodyW * 0.2f, y: b.BodyH * 0.8f)
            .Bone("head", "body", y: b.BodyH * 0.84f)
            .Bone("armF", "body", x: -b.BodyW * 0.24f, y: b.BodyH * 0.7f)
            .Bone("hand", "armF", y: -b.ArmH * 0.8f);
        // The slots run from back to front: cape, far arm and legs first, the head last. The shell
        // comes before the body so the torso hides its front part, and the weapon before armF so
        // the fist covers the handle.
        s.Slot("cape", "cape", "cape").Slot("armB", "armB", "arm").Slot("legB", "legB", "leg").Slot("legF", "legF", "leg")
            .Slot("shell", "body", "shell").Slot("body", "body", "body")
            .Slot(PathArtNames.HostageWeaponSlot, "hand", "weapon").Slot("armF", "armF", "arm").Slot("head", "head", "head");
        return s;
    }

    /// <summary>
    /// Fills one skin with a look's parts. The slot and attachment names repeat those given in Rig,
    /// and each y offset moves a sprite's centre so that its joint lies on the bone.
    /// </summary>
    private static void Dress(SkeletonBuilder.SkinBuilder skin, Look look, Build b)
    {
        // Half the leg's height less one unit puts the sprite's top just above the hip: a 30 unit
        // leg reaches from 1 to -29, so its sole ends one unit above the root. The lilac tint on
        // this leg and on armB sets the far limbs apart from the near ones, which use the same
        // sprites.
        skin.Attach("legB", "leg", Part(look.Name, "leg"), b.LegW, b.LegH, y: -b.LegH / 2f + 1f, color: Color.FromHex("#D9D2E6"));
        skin.Attach("legF", "leg", Part(look.Name, "leg"), b.LegW, b.LegH, y: -b.LegH / 2f + 1f);
        skin.Attach("body", "body", Part(look.Name, "body"), b.BodyW, b.BodyH, y: b.BodyH / 2f - 2f);
        // The arm's top lies 3 units above the shoulder bone, so the rounded end covers the joint
        // when the arm turns.
        skin.Attach("armB", "arm", Part(look.Name, "arm"), b.ArmW, b.ArmH, y: -b.ArmH / 2f + 3f, color: Color.FromHex("#D9D2E6"));
        skin.Attach("armF", "arm", Part(look.Name, "arm"), b.ArmW, b.ArmH, y: -b.ArmH / 2f + 3f);
        // At 0.42 of its height the centre sits a little low, so the head overlaps the body. In
        // the normal build the head sprite begins at 33.6 - 5.12 = 28.48 above the body bone and
        // the torso sprite ends at 38, which leaves no gap when the head nods.
        skin.Attach("head", "head", Part(look.Name, "head"), b.Head, b.Head, y: b.Head * 0.42f);
        // Looks are records, so IndexOf compares them by value, and their differing names keep the
        // other figures out. The test matches the loop in RegisterSprites that registers the sad
        // heads.
        if (Array.IndexOf(Heroes, look) >= 0)
            skin.Attach("head", "head sad", Part(look.Name, "head sad"), b.Head, b.Head, y: b.Head * 0.42f);
        // Sizes as registered for each weapon. The last case is the sword, and also catches any
        // name not listed, so a new weapon needs a line here as well as a drawing.
        var (ww, wh) = look.Weapon switch
        {
            "spear" => (14f, 84f),
            "axe" => (40f, 56f),
            "club" => (36f, 80f),
            "hammer" => (48f, 80f),
            "pitchfork" => (22f, 74f),
            _ => (18f, 60f),
        };
        // Raising the centre by 0.3 of the height leaves the hand 0.2 of it above the lower end.
        // For the 60 unit sword that is 12 units up, or y 48 on the sprite, in the middle of the
        // grip drawn from 44 to 56. The weapon drawings therefore need their tip at the top and
        // their handle at the bottom.
        skin.Attach(PathArtNames.HostageWeaponSlot, "weapon", WeaponSprite(look.Weapon), ww, wh, y: wh * 0.3f, rotation: 10f);
        // Without a cape the slot still gets an attachment of the same name, tiny and fully
        // transparent, so each skin fills the slot that Rig declares and nothing shows. The shell
        // below works the same way.
        if (look.Cape is not null)
            skin.Attach("cape", "cape", Part(look.Name, "cape"), 44, 50, x: 6, y: -22);
        else
            skin.Attach("cape", "cape", "pathfig/cape", 1, 1, color: Color.Clear);
        if (look.Shell)
            skin.Attach("shell", "shell", "pathfig/shell", 36, 40, x: 14, y: 20);
        else
            skin.Attach("shell", "shell", "pathfig/shell", 1, 1, color: Color.Clear);
    }

    private static SkeletonData BuildLeader()
    {
        var s = Rig(PathArtNames.LeaderSkeleton, Normal);
        foreach (var look in Heroes)
        {
            // The parts are attached once, under the combat skin's name, before CombineSkins ties
            // the look's own name to that skin. A change in Dress thus reaches both names by one
            // path.
            var combat = PathArtNames.CombatSkin(look.Name);
            Dress(s.Skin(combat), look, Normal);
            s.CombineSkins(look.Name, combat);
        }

        Dress(s.Skin("default"), Heroes[0], Normal);
        // Only the leader may ask for sadHead, because only the heroes' skins hold a "head sad"
        // attachment. The grip keys are his alone too; the other figures' hands stay as Rig sets
        // them.
        Animate(s, Normal, LeaderAnimations, sadHead: true, swordGrip: true);
        return Finish(s);
    }

    private static SkeletonData BuildSimple(string name, Look look, (string Name, Motion Motion, bool Loop)[] animations)
    {
        var s = Rig(name, Normal);
        Dress(s.Skin("default"), look, Normal);
        Animate(s, Normal, animations);
        return Finish(s);
    }

    private static SkeletonData BuildBoss()
    {
        var s = Rig(PathArtNames.BossSkeleton, Big);
        foreach (var look in Bosses)
            Dress(s.Skin(look.Name), look, Big);
        // Dresses the default skin as the first boss, so the skeleton has its parts even where no
        // named skin is chosen.
        Dress(s.Skin("default"), Bosses[0], Big);
        Animate(s, Big, BossAnimations);
        return Finish(s);
    }

    private static SkeletonData BuildHostage()
    {
        var s = Rig(PathArtNames.HostageSkeleton, Normal);
        Dress(s.Skin("default"), HostageLook, Normal);
        Animate(s, Normal, HostageAnimations);
        return Finish(s);
    }

    private static SkeletonData Finish(SkeletonBuilder s) => s.Build();

    // ---- motions ----

    private enum Motion
    {
        /// <summary>
        /// Each value needs a case in Key, since a value without one adds no movement and raises no
        /// error. Grip has a default case and so covers new values by itself.
        /// </summary>
        Idle,
        Run,
        Slash,
        Thrust,
        BigSwing,
        Spin,
        FallBack,
        FallForward,
        Collapse,
        Slump,
        Jump,
        Pump,
        Victory,
        Roar,
        Struggle,
        Cheer,
    }

    /// <summary>
    /// Pairs each animation name with a motion; several names may share one, as the two idles do.
    /// In all four tables the entries marked true use motions whose last keys return to the first
    /// pose, so they repeat without a jump. The first entry of each table also becomes the
    /// skeleton's default animation.
    /// </summary>
    private static readonly (string, Motion, bool)[] LeaderAnimations =
    [
        (ConsString.playerIdle, Motion.Idle, true),
        (ConsString.playerRun, Motion.Run, true),
        (ConsString.attackBossName, Motion.BigSwing, false),
        (Leader.SecondAttack, Motion.Spin, false),
        (ConsString.playerDie, Motion.Collapse, false),
        (ConsString.playerLose, Motion.Slump, false),
        (ConsString.playerWin, Motion.Victory, true),
        (ConsString.winBossName, Motion.Jump, true),
        (ConsString.idleName, Motion.Idle, true),
        (ConsString.attack1Name, Motion.Slash, false),
        (ConsString.attack2Name, Motion.Thrust, false),
        (ConsString.runName, Motion.Run, true),
    ];

    private static readonly (string, Motion, bool)[] SoldierAnimations =
    [
        (ConsString.idleName, Motion.Idle, true),
        (ConsString.runName, Motion.Run, true),
        (ConsString.attack1Name, Motion.Slash, false),
        (ConsString.attack2Name, Motion.Thrust, false),
        (ConsString.die1Name, Motion.FallBack, false),
        (ConsString.die2Name, Motion.FallForward, false),
        (ConsString.loseName, Motion.Slump, false),
        (ConsString.win1Name, Motion.Jump, true),
        (ConsString.win2Name, Motion.Pump, true),
    ];

    /// <summary>
    /// The bosses' big swing is marked true here and false for the leader. It suits both, because
    /// all its tracks start and end at zero.
    /// </summary>
    private static readonly (string, Motion, bool)[] BossAnimations =
    [
        (ConsString.idleName, Motion.Idle, true),
        (ConsString.runName, Motion.Run, true),
        (ConsString.attackBossName, Motion.BigSwing, true),
        (ConsString.dieBossName, Motion.FallBack, false),
        (ConsString.loseName, Motion.Slump, false),
        (ConsString.winBossName, Motion.Roar, true),
    ];

    /// <summary>
    /// Being tied up comes first, so it is the hostage's default animation.
    /// </summary>
    private static readonly (string, Motion, bool)[] HostageAnimations =
    [
        (PathArtNames.HostageCaptive, Motion.Struggle, true),
        (PathArtNames.HostageFreed, Motion.Cheer, true),
        (ConsString.idleName, Motion.Idle, true),
    ];

    /// <summary>
    /// Writes each listed motion into the skeleton under its animation name. The list must not be
    /// empty, as its first entry names the default animation.
    /// </summary>
    private static void Animate(SkeletonBuilder s, Build b, (string Name, Motion Motion, bool Loop)[] list, bool sadHead = false, bool swordGrip = false)
    {
        foreach (var (name, motion, _) in list)
        {
            // Key moves the body and limbs and never touches the hand, which Grip alone turns, so
            // the two can write to the same animation without clashing.
            var a = s.Animation(name);
            Key(a, motion, b);
            if (swordGrip)
                Grip(a, motion);
            // Every animation names its face, so a sad face never outlasts the defeat.
            if (sadHead)
                a.Attachment("head", 0f, motion is Motion.Slump or Motion.Collapse ? "head sad" : "head");
        }

        // Moving another entry to the top of a table changes the pose a figure takes before any
        // animation is asked for.
        s.DefaultAnimation(list[0].Name);
    }

    /// <summary>
    /// Adds one motion's keys, each a bone, a time, a value and sometimes an ease. Positions are
    /// offsets from the pose set in Rig: the hip starts at 0, 0 here though it stands a leg's
    /// length up. Negative angles turn clockwise; since figures face left, that swings a hanging
    /// arm forward and tips the whole figure backward.
    /// </summary>
    private static void Key(SkeletonBuilder.AnimationBuilder a, Motion m, Build b)
    {
        var io = Ease.InOutSine;
        // Used by the falls to bring the hip down. An offset of -h + 8 leaves it 8 units above the
        // root for either build: 30 - 22 or 32 - 24. A fixed drop would leave one of the builds
        // floating or sunk.
        var h = b.LegH;
        switch (m)
        {
            case Motion.Idle:
                // A slow breath of 1.2: the body sinks 1.6 units by the middle and rises again,
                // while head and arms drift a few degrees in the same time.
                a.Translate("body", 0f, 0, 0).Translate("body", 0.6f, 0, -1.6f, io).Translate("body", 1.2f, 0, 0, io);
                a.Rotate("head", 0f, 0).Rotate("head", 0.6f, 3f, io).Rotate("head", 1.2f, 0, io);
                a.Rotate("armF", 0f, -6).Rotate("armF", 0.6f, -10, io).Rotate("armF", 1.2f, -6, io);
                a.Rotate("armB", 0f, 6).Rotate("armB", 0.6f, 10, io).Rotate("armB", 1.2f, 6, io);
                break;
            case Motion.Run:
                // Each leg swings opposite to the other, and each arm opposite to the leg on its
                // side, in a cycle of 0.5.
                a.Rotate("legF", 0f, -38).Rotate("legF", 0.25f, 38, io).Rotate("legF", 0.5f, -38, io);
                a.Rotate("legB", 0f, 38).Rotate("legB", 0.25f, -38, io).Rotate("legB", 0.5f, 38, io);
                a.Rotate("armF", 0f, 40).Rotate("armF", 0.25f, -30, io).Rotate("armF", 0.5f, 40, io);
                a.Rotate("armB", 0f, -40).Rotate("armB", 0.25f, 30, io).Rotate("armB", 0.5f, -40, io);
                // The hip rises twice in each cycle, once per step. Its peaks at 0.125 and 0.375
                // fall halfway between the leg keys, where the legs pass each other upright.
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.125f, 0, 4, io).Translate("hip", 0.25f, 0, 0, io).Translate("hip", 0.375f, 0, 4, io).Translate("hip", 0.5f, 0, 0, io);
                a.Rotate("body", 0f, 8).Rotate("body", 0.5f, 8);
                break;
            case Motion.Slash:
                // The arm goes up and ahead to -150 by 0.18, then sweeps down and back to 40 by
                // 0.3. Body lean and the 6 unit step forward peak at the same 0.3, so the blow
                // lands with the whole figure behind it. Grip uses the same times.
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.18f, -150, Ease.OutQuad).Rotate("armF", 0.3f, 40, Ease.InQuad).Rotate("armF", 0.5f, 0, io);
                a.Rotate("body", 0f, 0).Rotate("body", 0.18f, -8).Rotate("body", 0.3f, 12).Rotate("body", 0.5f, 0);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.3f, -6, 0).Translate("hip", 0.5f, 0, 0);
                break;
            case Motion.Thrust:
                // At -90 the arm points straight ahead. It first draws back to 30 while the hip
                // shifts 4 units back, and the lunge of 10 units forward ends at the same 0.28 as
                // the arm.
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.15f, 30).Rotate("armF", 0.28f, -90, Ease.OutQuad).Rotate("armF", 0.5f, 0, io);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.15f, 4, 0).Translate("hip", 0.28f, -10, 0, Ease.OutQuad).Translate("hip", 0.5f, 0, 0, io);
                a.Rotate("legF", 0f, 0).Rotate("legF", 0.28f, 25).Rotate("legF", 0.5f, 0);
                a.Rotate("legB", 0f, 0).Rotate("legB", 0.28f, -20).Rotate("legB", 0.5f, 0);
                break;
            case Motion.BigSwing:
                // Like Slash, but with both arms, a longer wind-up to 0.25 and a steeper ease into
                // the blow at 0.4.
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.25f, -170, Ease.OutQuad).Rotate("armF", 0.4f, 50, Ease.InCubic).Rotate("armF", 0.6f, 0, io);
                a.Rotate("armB", 0f, 0).Rotate("armB", 0.25f, -120).Rotate("armB", 0.4f, 30).Rotate("armB", 0.6f, 0);
                a.Rotate("body", 0f, 0).Rotate("body", 0.25f, -12).Rotate("body", 0.4f, 16).Rotate("body", 0.6f, 0);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.25f, 4, 3).Translate("hip", 0.4f, -8, 0).Translate("hip", 0.6f, 0, 0);
                break;
            case Motion.Spin:
                // The turn is made by the body bone, so head, arms and weapon go round while the
                // legs do not. Ending at 360 gives the same pose as 0, which lets the next
                // animation follow without a visible jump.
                a.Rotate("body", 0f, 0).Rotate("body", 0.45f, 360, Ease.InOutQuad);
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.1f, -90).Rotate("armF", 0.45f, -90).Rotate("armF", 0.55f, 0);
                // The hop lasts as long as the turn: up 8 units by 0.22 and down again at 0.45,
                // leaving 0.1 for the arm to drop.
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.22f, -4, 8, Ease.OutQuad).Translate("hip", 0.45f, 0, 0, Ease.InQuad).Translate("hip", 0.55f, 0, 0);
                break;
            case Motion.FallBack:
                // The figure tips past flat to -95, rebounds to -85 and settles at -90, while the
                // hip lifts from 8 to 12 units and back. Together they read as a small bounce on
                // the ground.
                a.Rotate("hip", 0f, 0).Rotate("hip", 0.35f, -95, Ease.InQuad).Rotate("hip", 0.45f, -85).Rotate("hip", 0.55f, -90);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.35f, 10, -h + 8, Ease.InQuad).Translate("hip", 0.45f, 10, -h + 12).Translate("hip", 0.55f, 10, -h + 8);
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.35f, -80).Rotate("armF", 0.55f, -60);
                // The fall is over at 0.55; these keys stretch the animation to 1.6 and fade the
                // head slightly to 0.85 meanwhile.
                a.Alpha("head", 0f, 1f).Alpha("head", 0.55f, 1f).Alpha("head", 1.6f, 0.85f);
                break;
            case Motion.FallForward:
                // The mirror of FallBack: the angles and the sideways shift change sign, so the
                // figure lands on its front.
                a.Rotate("hip", 0f, 0).Rotate("hip", 0.35f, 95, Ease.InQuad).Rotate("hip", 0.45f, 85).Rotate("hip", 0.55f, 90);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.35f, -10, -h + 8, Ease.InQuad).Translate("hip", 0.45f, -10, -h + 12).Translate("hip", 0.55f, -10, -h + 8);
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.35f, -150).Rotate("armF", 0.55f, -160);
                break;
            case Motion.Collapse:
                // The knees give way first: the hip drops 10 units by 0.3 with no turn, then falls
                // back and down to lie 8 units above the root. The turn's key at 0.3 repeats 0 to
                // hold it off until then.
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.3f, 0, -10, Ease.InQuad).Translate("hip", 0.7f, 8, -h + 8, Ease.InQuad);
                a.Rotate("hip", 0f, 0).Rotate("hip", 0.3f, 0).Rotate("hip", 0.7f, -90, Ease.InQuad);
                a.Rotate("legF", 0f, 0).Rotate("legF", 0.3f, 40).Rotate("legF", 0.7f, 10);
                a.Rotate("head", 0f, 0).Rotate("head", 0.7f, -20);
                break;
            case Motion.Slump:
                // The pose is bowed from its first key rather than easing in from upright, so the
                // cycle can repeat. The head nods twice for each sinking of the body.
                a.Translate("body", 0f, 0, -6).Translate("body", 0.5f, 0, -8, io).Translate("body", 1.0f, 0, -6, io);
                a.Rotate("head", 0f, 18).Rotate("head", 0.25f, 14, io).Rotate("head", 0.5f, 18, io).Rotate("head", 0.75f, 14, io).Rotate("head", 1.0f, 18, io);
                a.Rotate("armF", 0f, 20).Rotate("armF", 1.0f, 20);
                a.Rotate("armB", 0f, -10).Rotate("armB", 1.0f, -10);
                a.Rotate("body", 0f, 10).Rotate("body", 1.0f, 10);
                break;
            case Motion.Jump:
                // The hip is back down at 0.5 and holds until 0.6, a short rest on the ground
                // between jumps. Opposite signs raise the two arms on either side of the head.
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.25f, 0, 16, Ease.OutQuad).Translate("hip", 0.5f, 0, 0, Ease.InQuad).Translate("hip", 0.6f, 0, 0);
                a.Rotate("armF", 0f, -150).Rotate("armF", 0.25f, -170).Rotate("armF", 0.6f, -150);
                a.Rotate("armB", 0f, 150).Rotate("armB", 0.25f, 170).Rotate("armB", 0.6f, 150);
                a.Rotate("legF", 0f, 0).Rotate("legF", 0.25f, 20).Rotate("legF", 0.5f, 0);
                a.Rotate("legB", 0f, 0).Rotate("legB", 0.25f, -20).Rotate("legB", 0.5f, 0);
                break;
            case Motion.Pump:
                a.Rotate("armF", 0f, -120).Rotate("armF", 0.35f, -175, Ease.OutQuad).Rotate("armF", 0.7f, -120, io);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.35f, 0, 6, Ease.OutQuad).Translate("hip", 0.7f, 0, 0, Ease.InQuad);
                a.Rotate("head", 0f, -6).Rotate("head", 0.35f, -12).Rotate("head", 0.7f, -6);
                break;
            case Motion.Victory:
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.3f, 0, 14, Ease.OutQuad).Translate("hip", 0.6f, 0, 0, Ease.InQuad).Translate("hip", 0.8f, 0, 0);
                // Only the front arm is thrust up, the one that holds the weapon; the other swings
                // out behind. The motion runs to 0.8 though the hop ends at 0.6, so each landing
                // is followed by a pause.
                a.Rotate("armF", 0f, -160).Rotate("armF", 0.3f, -185).Rotate("armF", 0.8f, -160);
                a.Rotate("armB", 0f, 30).Rotate("armB", 0.3f, 60).Rotate("armB", 0.8f, 30);
                a.Rotate("head", 0f, -8).Rotate("head", 0.3f, -14).Rotate("head", 0.8f, -8);
                break;
            case Motion.Roar:
                // The head and arms hang from the body bone, so they swell with the chest while
                // the legs keep their size.
                a.Scale("body", 0f, 1f, 1f).Scale("body", 0.4f, 1.08f, 1.04f, io).Scale("body", 0.8f, 1f, 1f, io);
                a.Rotate("armF", 0f, -120).Rotate("armF", 0.4f, -160, io).Rotate("armF", 0.8f, -120, io);
                a.Rotate("armB", 0f, 120).Rotate("armB", 0.4f, 160, io).Rotate("armB", 0.8f, 120, io);
                a.Rotate("head", 0f, -10).Rotate("head", 0.4f, -18, io).Rotate("head", 0.8f, -10, io);
                break;
            case Motion.Struggle:
                // One quick twist from -5 to 5 and back takes 0.3, then the pose holds until 0.9,
                // so the hostage tugs and rests by turns. The head turns against the body, and the
                // arms stay still.
                a.Rotate("body", 0f, -5).Rotate("body", 0.15f, 5).Rotate("body", 0.3f, -5).Rotate("body", 0.9f, -5);
                a.Rotate("head", 0f, 8).Rotate("head", 0.15f, -8).Rotate("head", 0.3f, 8).Rotate("head", 0.9f, 8);
                a.Rotate("armF", 0f, 10).Rotate("armF", 0.9f, 10);
                a.Rotate("armB", 0f, -10).Rotate("armB", 0.9f, -10);
                break;
            case Motion.Cheer:
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.2f, 0, 12, Ease.OutQuad).Translate("hip", 0.4f, 0, 0, Ease.InQuad).Translate("hip", 0.55f, 0, 0);
                a.Rotate("armF", 0f, -150).Rotate("armF", 0.2f, -175).Rotate("armF", 0.55f, -150);
                a.Rotate("armB", 0f, 150).Rotate("armB", 0.2f, 175).Rotate("armB", 0.55f, 150);
                break;
        }
    }

    /// <summary>
    /// The leader's fist turns with his swings, so the big head never has the blade across it: at
    /// rest the sword leans forward, away from the face, and a raised arm holds it up or out in
    /// front rather than back over him.
    /// </summary>
    private static void Grip(SkeletonBuilder.AnimationBuilder a, Motion m)
    {
        // With the 10 degrees at which Dress attaches the weapon, the blade leans 42 degrees ahead
        // of the front arm's own angle; at the start of Idle, with the arm at -6, that comes to
        // 36.
        const float rest = 32f;
        var io = Ease.InOutSine;
        switch (m)
        {
            case Motion.Slash:
                // Times and eases copy the arm's in Key, so hand and arm stay matched between keys
                // too; change both together. At 0.18 the arm's -150, the body's -8, the hand's 160
                // and the 10 of the attachment add up to 12, which is a nearly upright blade.
                a.Rotate("hand", 0f, rest).Rotate("hand", 0.18f, 160, Ease.OutQuad).Rotate("hand", 0.3f, 40, Ease.InQuad).Rotate("hand", 0.5f, rest, io);
                break;
            case Motion.Thrust:
                // At the full thrust -90 for the arm, 170 for the hand and 10 from the attachment
                // make 90, so the blade points level ahead.
                a.Rotate("hand", 0f, rest).Rotate("hand", 0.15f, 20).Rotate("hand", 0.28f, 170, Ease.OutQuad).Rotate("hand", 0.5f, rest, io);
                break;
            case Motion.BigSwing:
                a.Rotate("hand", 0f, rest).Rotate("hand", 0.25f, 180, Ease.OutQuad).Rotate("hand", 0.4f, 40, Ease.InCubic).Rotate("hand", 0.6f, rest, io);
                break;
            case Motion.Spin:
                // Held at 170 while the arm stays at -90, so the blade stands straight out from
                // the body and goes round with it.
                a.Rotate("hand", 0f, rest).Rotate("hand", 0.1f, 170).Rotate("hand", 0.45f, 170).Rotate("hand", 0.55f, rest);
                break;
            case Motion.Jump:
                // A constant angle is enough, as the arm moves only between -150 and -170: the
                // blade stays between 20 degrees forward and upright.
                a.Rotate("hand", 0f, 160).Rotate("hand", 0.6f, 160);
                break;
            case Motion.Victory:
                a.Rotate("hand", 0f, 170).Rotate("hand", 0.8f, 170);
                break;
            default:
                // Covers the motions in which the sword is only carried, such as Idle, Run and the
                // defeats. The key is written for them too, so each of the leader's animations
                // states its own hand angle.
                a.Rotate("hand", 0f, rest);
                break;
        }
    }

    // ---- part drawings ----

    /// <summary>The face's centre on a head sprite.</summary>
    private const float Fx = 32f, Fy = 36f;

    /// <summary>A point <paramref name="ahead"/> units in front of the face's centre (figures face left) and <paramref name="down"/> below it.</summary>
    private static Vector2 At(float ahead, float down) => V(Fx - ahead, Fy + down);

    /// <summary>
    /// Draws from back to front: what hangs behind the head, the ear, the face, its features, the
    /// headgear and last the tear. Headgear can therefore cover the brow, and hair or a hood given
    /// as Behind shows only round the face's edge.
    /// </summary>
    private static void DrawHead(VectorCanvas c, Look look, float size, bool sad = false)
    {
        // Head drawings use coordinates from 0 to 64, and this scale fits them to the sprite: 1
        // for a normal head, 72 / 64 = 1.125 for a boss. It lies between Save and Restore, so
        // headgear needs no scaling of its own.
        var k = size / 64f;
        c.Save();
        c.Scale(k);
        look.Behind?.Invoke(c, look);
        // Ear on the far side, then the face.
        if (!look.InkFace)
            c.Outlined(VectorPath.Ellipse(49, 38, 5, 6.5f), look.Skin, 2.5f);
        Blob(c, VectorPath.Ellipse(Fx, Fy, 21, 20), look.Skin, 3f, 0.16f, V(3, -4));
        // Ink Shade's features are drawn light on its dark ink.
        var line = look.InkFace ? Color.FromHex("#E8ECFF") : Ink.Line;
        if (sad)
        {
            // Each closed eye is the upper part of a circle, as angles run clockwise from the
            // right with y pointing down. The brows beneath slope down towards each other's middle
            // points less steeply than a scowl, and the last arc, 230 to 310, bends the mouth
            // downwards at its ends.
            c.Stroke(new VectorPath().Arc(Fx - 9, Fy, 4.2f, 200f, 340f), 2.4f, line);
            c.Stroke(new VectorPath().Arc(Fx + 4, Fy, 4.2f, 200f, 340f), 2.4f, line);
            c.Stroke(new VectorPath().MoveTo(Fx - 14, Fy - 7).LineTo(Fx - 6, Fy - 5), 2f, line);
            c.Stroke(new VectorPath().MoveTo(Fx + 9, Fy - 7).LineTo(Fx + 1, Fy - 5), 2f, line);
            c.Stroke(new VectorPath().Arc(Fx - 6, Fy + 17, 3.6f, 230f, 310f), 2.4f, line);
        }
        else
        {
            var r = look.InkFace ? 5.8f : 5.2f;
            // Both eyes sit left of centre, at x 23 and 36 on a face centred at 32, and look a
            // little left, which turns the round face the way the figure walks. Ink faces get
            // slightly larger eyes.
            Eye(c, Fx - 9, Fy + 1, r, V(-0.8f, 0.1f));
            Eye(c, Fx + 4, Fy + 1, r, V(-0.8f, 0.1f));
            // From 40 to 140 the arc is the lower part of its circle, a smile. Its lowest point,
            // 9.75 + 3.6 = 13.35 below the face's centre, lies level with the top of the sad mouth
            // at 17 - 3.6 = 13.4, so the mouth stays in place when the face changes.
            c.Stroke(new VectorPath().Arc(Fx - 6, Fy + 9.75f, 3.6f, 40f, 140f), 2.4f, line);
            c.FillEllipse(Fx - 15, Fy + 9, 3.6f, 2.2f, Color.FromHex("#FF8A8A").WithAlpha(look.InkFace ? 0.7f : 0.6f));
        }

        look.Headgear(c, look);
        if (sad)
        {
            // A tear runs down the cheek whatever the hat.
            c.Outlined(new VectorPath().MoveTo(Fx - 12, Fy + 5).QuadTo(Fx - 15, Fy + 10, Fx - 12, Fy + 12).QuadTo(Fx - 9, Fy + 10, Fx - 12, Fy + 5).Close(), Color.FromHex("#7FD0FF"), 1.4f);
        }

        c.Restore();
    }

    /// <summary>
    /// Sizes are shares of the canvas, so one drawing serves both builds. The look's Chest comes
    /// after the belt and may cover it; the shine goes on last, over both.
    /// </summary>
    private static void DrawBody(VectorCanvas c, Look look)
    {
        var w = c.Width;
        var h = c.Height;
        var torso = VectorPath.RoundRect(3, 3, w - 6, h - 6, w * 0.28f);
        Blob(c, torso, look.Shirt, 3f, 0.24f);
        // A belt where the shirt meets the trousers; a figure all of one colour has none.
        if (look.Pants != look.Shirt)
        {
            // The clip keeps the straight strip inside the torso's rounded sides. On a 40 unit
            // body the belt runs from 26.4 to 32, with the buckle centred on it.
            c.Save();
            c.Clip(torso);
            c.FillRect(0, h * 0.66f, w, h * 0.14f, look.Pants);
            c.FillRect(w * 0.42f, h * 0.66f, w * 0.16f, h * 0.14f, Ink.Gold);
            c.Restore();
        }

        // A look without a chest drawing gets a badge in its accent colour, left of the middle, on
        // the side the figure faces.
        if (look.Chest is { } chest)
            chest(c, look);
        else
            c.FillCircle(w * 0.3f, h * 0.36f, w * 0.09f, look.Accent);
        Shine(c, w * 0.3f, h * 0.2f, w * 0.14f, h * 0.06f, 0.35f);
    }

    /// <summary>
    /// Both arms use this one sprite. The hand is drawn after the sleeve so it covers its end, and
    /// sleeve and hand colours fall back to shirt and skin when the look leaves them null.
    /// </summary>
    private static void DrawArm(VectorCanvas c, Look look)
    {
        var w = c.Width;
        var h = c.Height;
        Capsule(c, w / 2f, 5, w / 2f, h - 9, w - 8, look.Sleeve ?? look.Shirt, 2.5f);
        Ellipse(c, w / 2f, h - 7, (w / 2f) - 2, (w / 2f) - 2, look.Hands ?? look.Skin, 2.5f);
    }

    private static void DrawLeg(VectorCanvas c, Look look)
    {
        var w = c.Width;
        var h = c.Height;
        Capsule(c, w / 2f, 4, w / 2f, h - 10, w - 8, look.Pants, 2.5f);
        // The shoe comes after the trouser leg to cover its lower end, and reaches a little
        // further out on the left, where the toes point.
        Round(c, 1, h - 11, w - 3, 9, 4, look.Shoes, 2.5f);
    }

    // ---- headgear ----

    private static void PlayerHair(VectorCanvas c, Look l)
    {
        var hair = Smooth(V(11, 32), V(12, 18), V(24, 10), V(40, 10), V(52, 20), V(54, 34), V(46, 26), V(36, 22), V(24, 24));
        Blob(c, hair, Hair, 3f);
        // The headband lies over both hair and brow, from y 25 to 29, just clear of the eyes,
        // which begin near 32.
        c.FillRect(12, 25, 42, 4, l.Accent);
    }

    /// <summary>
    /// Lets curves be written with points from At or V; it only passes their six coordinates on to
    /// the path's own CubicTo.
    /// </summary>
    private static VectorPath CubicTo(this VectorPath p, Vector2 c1, Vector2 c2, Vector2 to) => p.CubicTo(c1.X, c1.Y, c2.X, c2.Y, to.X, to.Y);

    /// <summary>A crescent moon: a disc with a bite taken out towards the upper left.</summary>
    private static void Crescent(VectorCanvas c, float cx, float cy, float r, Color fill, Color behind)
    {
        // The whole disc is drawn and outlined first. The bite is then painted over it in the
        // colour passed as behind, so that colour has to match the surface under the moon. The
        // clip keeps the bite from staining anything outside the disc.
        var disc = VectorPath.Circle(cx, cy, r);
        c.Outlined(disc, fill, 1.5f);
        c.Save();
        c.Clip(disc);
        // With r 5 the bite has a radius of 4.25 and lies 2.75 left and 1.75 up, which leaves a
        // moon about 4 units thick at its lower right.
        c.FillCircle(cx - (r * 0.55f), cy - (r * 0.35f), r * 0.85f, behind);
        c.Restore();
    }

    // Night Warden: a soft midnight hood with a gold crescent, a blue coat, a lantern at the belt.

    private static void WardenHoodBack(VectorCanvas c, Look l)
    {
        // Drawn as the look's Behind, so the face covers its middle and only a border shows around
        // it. Negative first values of At lie towards the back of the head.
        var hood = Smooth(At(-25, 21), At(-29, -2), At(-20, -24), At(2, -29), At(21, -19), At(26, -2), At(20, 20), At(-2, 24));
        Blob(c, hood, WardenHood, 3f, 0.35f);
    }

    private static void WardenHoodFront(VectorCanvas c, Look l)
    {
        // The hood's rim over the brow, a dark fringe peeking out under it.
        Blob(c, Smooth(At(-14, -8), At(-2, -15), At(14, -13), At(18, -6), At(8, -9), At(-4, -6)), Color.FromHex("#3A2A22"), 2.2f, 0.2f);
        // Kept in a variable because the crescent below needs the same colour to paint its bite
        // out of the rim.
        var rimColor = Ink.Light(WardenHood, 0.12f);
        var rim = new VectorPath().MoveTo(At(-23, 6)).CubicTo(At(-26, -20), At(-6, -30), At(8, -28))
            .CubicTo(At(20, -26), At(26, -14), At(24, -4))
            .CubicTo(At(18, -14), At(6, -18), At(-6, -14))
            .CubicTo(At(-14, -11), At(-17, -4), At(-17, 6)).Close();
        Blob(c, rim, rimColor, 3f, 0.3f);
        c.Stroke(new VectorPath().MoveTo(At(21, -8)).CubicTo(At(14, -17), At(2, -20), At(-10, -14)), 1.6f, Ink.Light(WardenHood, 0.4f));
        Crescent(c, Fx - 2, Fy - 21, 5f, Ink.Gold, rimColor);
        Shine(c, Fx + 10, Fy - 18, 5, 2.5f, 0.3f);
    }

    private static void WardenCoat(VectorCanvas c, Look l)
    {
        // Collar points, gold buttons, a crescent badge and a little lit lantern at the belt.
        Poly(c, WardenHood, 2f, V(9, 3), V(20, 3), V(14, 12));
        Poly(c, WardenHood, 2f, V(20, 3), V(31, 3), V(26, 12));
        c.FillCircle(20, 15, 1.8f, Ink.Gold);
        c.FillCircle(20, 21, 1.8f, Ink.Gold);
        // This badge lies on the plain coat, so the shirt colour is what hides the bitten part,
        // not the hood's.
        Crescent(c, 29, 17, 3.6f, Ink.Gold, l.Shirt);
        var lamp = Color.FromHex("#FFE45C");
        // The glow goes down before the lantern, so it spreads around the glass instead of veiling
        // it.
        Glow(c, 10, 31, 9, lamp, 0.6f);
        c.Line(10, 26, 10, 24, 1.6f, Ink.Line);
        Round(c, 6, 27, 8, 9, 2, lamp, 1.8f);
        c.FillRect(5.5f, 26.5f, 9, 2, Ink.Gold);
        c.FillCircle(10, 31.5f, 1.6f, Ink.White);
    }

    // Sea Rover: a ribbed teal knit cap with a pom-pom, ginger curls, a striped sailor shirt.

    private static void GingerCurls(VectorCanvas c, Look l) =>
        Blob(c, Smooth(At(-22, -6), At(-29, 2), At(-28, 12), At(-20, 14), At(-15, 4), At(-15, -8)), Ginger, 2.5f, 0.22f);

    private static void KnitCap(VectorCanvas c, Look l)
    {
        // A few freckles across both cheeks, curls in front of the ear; the cap sits high enough
        // to leave the brow, and a sad face's brows, in sight.
        foreach (var (x, y) in new[] { (-13f, 7f), (-16f, 9f), (-11f, 9.5f), (9f, 7f), (11f, 9f) })
            c.FillCircle(Fx + x, Fy + y, 0.95f, Ink.Shade(Ink.Skin, 0.4f));
        // These curls lie in front of the face; those at the back of the head come from
        // GingerCurls, which is drawn before it.
        Blob(c, Smooth(At(20, -6), At(23, 2), At(17, 4), At(14, -4)), Ginger, 2.2f, 0.22f);
        c.Save();
        c.Translate(0, -2.5f);
        var cap = Smooth(At(-22, -6), At(-19, -21), At(-4, -29), At(12, -27), At(22, -14), At(22, -6));
        Blob(c, cap, RoverCap, 3f, 0.25f);
        c.Save();
        // The ribs run past the edge of the cap, from x 47 down to 14.5 in steps of 6.5, and the
        // clip trims them to its shape. The inner Save and Restore end the clip before the band
        // and pom-pom, while the shift upwards stays in force for them.
        c.Clip(cap);
        for (var i = 0; i < 6; i++)
        {
            var x = Fx + 15 - (i * 6.5f);
            c.Stroke(new VectorPath().MoveTo(x, Fy - 6).QuadTo(x - 1, Fy - 20, x - 3, Fy - 30), 1.4f, Ink.Shade(RoverCap, 0.3f));
        }

        c.Restore();
        Round(c, Fx - 24, Fy - 13, 48, 9, 4.5f, Ink.Shade(RoverCap, 0.12f), 2.6f);
        for (var i = 0; i < 8; i++)
            c.Line(Fx - 18 + (i * 5.2f), Fy - 11.5f, Fx - 18 + (i * 5.2f), Fy - 5.5f, 1.3f, Ink.Shade(RoverCap, 0.4f));
        Ellipse(c, Fx + 8, Fy - 30, 6.5f, 6, Cream, 2.4f);
        c.Restore();
    }

    private static void SailorShirt(VectorCanvas c, Look l)
    {
        c.Save();
        // The clip repeats the torso that DrawBody draws on a 40 unit body: a 3 unit margin, 34
        // units across and corners of 40 * 0.28 = 11.2. If that shape changes, the stripes here
        // and the sash in MonkSash must follow.
        c.Clip(VectorPath.RoundRect(3, 3, 34, 34, 11.2f));
        for (var i = 0; i < 4; i++)
            c.FillRect(3, 8 + (i * 6f), 34, 3f, Ink.Navy);
        c.Restore();
        // A knotted yellow neckerchief.
        Poly(c, l.Accent, 2f, V(9, 3), V(31, 3), V(20, 12));
        Poly(c, l.Accent, 1.8f, V(20, 11), V(15, 20), V(19, 18.5f), V(22, 21));
        c.FillCircle(20, 10, 2.4f, Ink.Shade(l.Accent, 0.25f));
    }

    // Fox Runner: an orange fox-ear cap with a visor and goggles, a teal jacket with a satchel strap.

    private static void FoxCap(VectorCanvas c, Look l)
    {
        // Ears first, so the cap's dome overlaps their roots.
        foreach (var (x0, tip, x1) in new[] { (-17f, -16f, -5f), (3f, 10f, 15f) })
        {
            // Each ear is given by its back root, tip and front root as distances ahead of the
            // face's centre. The cream inner ear uses the same three values drawn in by up to 3
            // units, and the dark tip is laid over the top.
            Poly(c, FoxFur, 2.6f, At(x0, -18), At(tip, -34), At(x1, -22));
            c.FillPolygon([At(x0 + 3, -20), At(tip + 0.4f, -29.5f), At(x1 - 3, -22)], Cream);
            c.FillPolygon([At(tip - 2f, -30f), At(tip, -34), At(tip + 2.2f, -29.5f)], Ink.Charcoal);
        }

        // The cap is worn high, so the visor leaves the eyes in sight.
        c.Save();
        c.Translate(0, -3f);
        var dome = new VectorPath().MoveTo(At(-22, -4)).CubicTo(At(-24, -26), At(18, -30), At(22, -8)).LineTo(At(22, -6)).Close();
        Blob(c, dome, FoxFur, 3f, 0.22f);
        // Visor to the front.
        Blob(c, Smooth(At(8, -9), At(22, -11), At(29, -7), At(22, -4), At(8, -6)), Ink.Shade(FoxFur, 0.1f), 2.5f, 0.25f);
        // Goggles on the brow: a strap and two round lenses.
        var strap = new VectorPath().MoveTo(At(-22, -9)).CubicTo(At(-10, -17), At(6, -18), At(16, -14));
        // A wide dark stroke with a narrower coloured one on top makes an outlined strap: 4.8
        // against 2.4 leaves an edge of 1.2 on either side. Straps, bands and sashes further down
        // are made the same way, so the two widths change together.
        c.Stroke(strap, 4.8f, Ink.Line);
        c.Stroke(strap, 2.4f, Color.FromHex("#6B3E1F"));
        foreach (var ahead in new[] { 1f, 11f })
        {
            // The lenses are placed before the cap's shift of -3 is undone, so they stay fixed to
            // the strap.
            var (x, y) = (Fx - ahead, Fy - 16);
            c.Outlined(VectorPath.Circle(x, y, 5), Ink.Steel, 2.2f);
            c.FillCircle(x, y, 3.2f, Paint.Radial(V(x - 1, y - 1), 4, Color.FromHex("#B9F3FF"), Color.FromHex("#3FB7D9")));
            c.FillCircle(x - 1.3f, y - 1.3f, 1.1f, Ink.White);
        }

        // A little white blaze at the crown, like a fox's.
        c.FillEllipse(Fx + 7, Fy - 22, 4, 2, Cream);
        c.Restore();
    }

    private static void RunnerJacket(VectorCanvas c, Look l)
    {
        c.FillPolygon([V(13, 3), V(27, 3), V(20, 9)], Cream);
        c.Stroke(new VectorPath().MoveTo(13, 3).LineTo(20, 9).LineTo(27, 3), 1.6f, Ink.Line);
        // The satchel strap crosses from the back shoulder to the front hip. It passes y 15.5 at x
        // 20.5, so the buckle drawn last, centred at 20.5, 16, sits on it.
        c.Line(32, 5, 9, 26, 6f, Ink.Line);
        c.Line(32, 5, 9, 26, 3.2f, Color.FromHex("#8A4F2A"));
        Round(c, 17, 13, 7, 6, 1.5f, Ink.Gold, 1.6f);
    }

    // Shell Guard: a round coral helmet ribbed like a scallop shell, a steel breastplate.

    private static void ScallopHelm(VectorCanvas c, Look l)
    {
        var dome = new VectorPath().MoveTo(At(-23, -2)).CubicTo(At(-25, -34), At(25, -34), At(23, -2))
            .CubicTo(At(18, -8), At(4, -10), At(-4, -9)).CubicTo(At(-10, -8), At(-14, -4), At(-15, 4)).LineTo(At(-22, 6)).Close();
        Blob(c, dome, Coral, 3f, 0.24f);
        c.Save();
        c.Clip(dome);
        for (var i = 0; i < 7; i++)
        {
            // Seven ribs fan out from one point near the face's centre, from 200 to 339.8 degrees
            // in steps of 23.3. The fourth, at 269.9, stands almost upright, since y points down
            // and 270 is the top. They are 34 units long, more than the dome needs, and the clip
            // cuts them off at its edge.
            var a = (200f + (i * 23.3f)) * MathF.PI / 180f;
            c.Line(Fx - 1, Fy - 2, Fx - 1 - (MathF.Cos(a) * 34), Fy - 2 + (MathF.Sin(a) * 34), 1.7f, Ink.Shade(Coral, 0.35f));
        }

        c.Restore();
        // Gold brim band and a pearl on top.
        var band = new VectorPath().MoveTo(At(-22, -3)).CubicTo(At(-14, -12), At(10, -13), At(23, -3));
        c.Stroke(band, 6.2f, Ink.Line);
        c.Stroke(band, 3f, Ink.Gold);
        Ellipse(c, Fx, Fy - 27, 4.5f, 4, Cream, 2.2f);
        Shine(c, Fx - 1.5f, Fy - 28.5f, 1.6f, 1.2f, 0.9f);
        // Cheek guard over the ear.
        Round(c, Fx + 14, Fy - 4, 9, 14, 4, Ink.Steel, 2.4f);
        Shine(c, Fx + 10, Fy - 20, 6, 3, 0.4f);
    }

    private static void Breastplate(VectorCanvas c, Look l)
    {
        c.Stroke(new VectorPath().MoveTo(9, 7).QuadTo(20, 13, 31, 7), 1.8f, Ink.SteelDark);
        // Scallop emblem.
        var shell = new VectorPath().MoveTo(20, 24).LineTo(13, 17).CubicTo(12.5f, 10, 27.5f, 10, 27, 17).Close();
        c.Outlined(shell, Coral, 1.8f);
        // The three ribs meet at 20, 24, the shell's lower point, as they would at a real shell's
        // hinge.
        foreach (var x in new[] { 16f, 20f, 24f })
            c.Line(20, 24, x, 13, 1.1f, Ink.Shade(Coral, 0.4f));
    }

    // Hush Mask: a quiet reader under a wide lilac hat, a lace veil over the eyes, hair in a plum bun.

    private static void HairBun(VectorCanvas c, Look l)
    {
        Blob(c, Smooth(At(-23, -6), At(-25, 10), At(-17, 18), At(-10, 6)), Plum, 2.6f, 0.2f);
        // The bun lies well behind the face and so stays in sight once the face is drawn; the gold
        // pin, drawn last, passes across it.
        Ellipse(c, Fx + 22, Fy - 10, 8, 7.5f, Plum, 2.6f);
        c.Line(Fx + 30, Fy - 15, Fx + 15, Fy - 5, 2f, Ink.Gold);
    }

    private static void VeiledHat(VectorCanvas c, Look l)
    {
        // Wide brim, a tall soft crown with a gold band, a ribbon hanging at the back and a star pin.
        var crown = new VectorPath().MoveTo(At(-14, -14)).CubicTo(At(-16, -34), At(12, -38), At(16, -14)).Close();
        // The brim goes first so the crown stands on it.
        Blob(c, VectorPath.Ellipse(Fx - 2, Fy - 13, 28, 6.5f), Violet, 3f, 0.25f, V(0, -2));
        Blob(c, crown, Lilac, 3f, 0.25f);
        c.Save();
        c.Clip(crown);
        c.FillRect(Fx - 17, Fy - 21, 34, 5, Ink.Gold);
        c.Restore();
        // The gold band has just covered the crown's edges at both sides, so its outline is drawn
        // again. The path is left open here, which avoids a line across the brim.
        c.Stroke(new VectorPath().MoveTo(At(-14, -14)).CubicTo(At(-16, -34), At(12, -38), At(16, -14)), 2.5f, Ink.Line);
        Poly(c, Ink.Teal, 1.6f, At(-13, -19), At(-17, -7), At(-14, -9), At(-11, -6));
        c.Outlined(Sparkle(Fx - 6, Fy - 26, 4.5f, 0.35f), Ink.Yellow, 1.2f);

        // Sheer lace from the brim down over the eyes, its hem scalloped and dotted.
        const float top = Fy - 11, hem = Fy + 4, left = Fx - 26, scallop = 6f;
        // The lace reaches from x 6 to 42. Six scallops of 6 units fill exactly those 36 units, so
        // their number, their width and the right edge at Fx + 10 depend on one another.
        var veil = new VectorPath().MoveTo(Fx + 10, top).LineTo(left, top).LineTo(left, hem);
        for (var i = 0; i < 6; i++)
        {
            var x = left + (i * scallop);
            // Each scallop is a curve whose control point lies 4.5 below the hem, so the lace
            // itself dips 2.25 there.
            veil.QuadTo(x + (scallop / 2f), hem + 4.5f, x + scallop, hem);
        }

        veil.Close();
        c.Save();
        // The alpha is set after Save so that Restore brings back full strength; without that,
        // whatever is drawn later would be pale as well.
        c.GlobalAlpha = 0.42f;
        c.Fill(veil, Cream);
        c.Restore();
        c.Save();
        c.Clip(veil);
        c.GlobalAlpha = 0.5f;
        for (var row = 0; row < 4; row++)
        {
            // Odd rows start 1.75 further in, half the 3.5 between dots, which staggers them like
            // netting. The rows lie at y 28, 31.5, 35 and 38.5, above the hem at 40.
            for (var x = left + 2 + (row % 2 * 1.75f); x < Fx + 10; x += 3.5f)
                c.FillCircle(x, top + 3 + (row * 3.5f), 0.75f, Ink.White);
        }

        c.Restore();
        for (var i = 0; i < 6; i++)
            c.FillCircle(left + (i * scallop) + (scallop / 2f), hem + 2.6f, 1.2f, Ink.White);
        c.Line(left, top, Fx + 10, top, 1.6f, Ink.White.WithAlpha(0.8f));
    }

    private static void ReaderRobe(VectorCanvas c, Look l)
    {
        // Lace collar, an open book clasped at the chest, a sash with a tassel.
        c.Outlined(Smooth(V(8, 2), V(14, 9), V(20, 7), V(26, 9), V(32, 2), V(20, 3)), Cream, 1.6f);
        var book = new VectorPath().MoveTo(11, 13).LineTo(19, 15.5f).LineTo(27, 13).LineTo(27, 22).LineTo(19, 24.5f).LineTo(11, 22).Close();
        c.Outlined(book, Cream, 1.6f);
        // The spine at x 19 parts the book into two pages of 8 units, and a short line on each
        // stands for text.
        c.Line(19, 15.5f, 19, 24.5f, 1.2f, Ink.Line);
        c.Line(13, 16.5f, 17, 17.5f, 1f, Ink.Shade(Cream, 0.4f));
        c.Line(21, 17.5f, 25, 16.5f, 1f, Ink.Shade(Cream, 0.4f));
        c.Line(9, 28, 8, 35, 2f, Ink.Gold);
        c.FillCircle(8, 35, 2f, Ink.Gold);
    }

    // Storm Monk: a shaven head, a topknot wrapped in a little thundercloud, a gold sash.

    private static void CloudTopknot(VectorCanvas c, Look l)
    {
        var hair = Color.FromHex("#2E2233");
        // A soft shade across the shaven crown.
        c.Save();
        // This is the same ellipse as the face in DrawHead, so the shade ends at the scalp. If the
        // face's size changes, this clip has to change too.
        c.Clip(VectorPath.Ellipse(Fx, Fy, 21, 20));
        c.GlobalAlpha = 0.25f;
        c.FillEllipse(Fx + 4, Fy - 16, 20, 8, Ink.Shade(Ink.Skin, 0.5f));
        c.Restore();
        // The topknot rises out of a ring of cloud; a tiny bolt of lightning drops from it.
        Ellipse(c, Fx + 1, Fy - 27, 6.5f, 6.5f, hair, 2.6f);
        Shine(c, Fx - 1, Fy - 29, 2, 1.5f, 0.5f);
        // The bolt is drawn after the topknot and before the cloud, so its upper end disappears
        // behind the cloud and it seems to drop from it.
        Poly(c, Ink.Yellow, 1.6f, At(16, -21), At(11, -13), At(14.5f, -13), At(11.5f, -6), At(19.5f, -15.5f), At(16, -15.5f), At(19, -21));
        var cloud = Smooth(At(-15, -19), At(-12, -25), At(-5, -24), At(0, -21), At(5, -25), At(13, -25), At(17, -19), At(8, -16), At(-1, -17), At(-9, -15));
        Blob(c, cloud, Color.FromHex("#EAF4FF"), 2.5f, 0.18f, V(1, -2));
    }

    private static void MonkSash(VectorCanvas c, Look l)
    {
        c.FillPolygon([V(14, 3), V(26, 3), V(20, 11)], l.Skin);
        c.Stroke(new VectorPath().MoveTo(14, 3).LineTo(20, 11).LineTo(26, 3), 1.6f, Ink.Line);
        c.Save();
        // Keeps the thick ends of the sash within the rounded torso, using the same shape as
        // SailorShirt.
        c.Clip(VectorPath.RoundRect(3, 3, 34, 34, 11.2f));
        c.Line(34, 4, 6, 28, 9f, Ink.Line);
        c.Line(34, 4, 6, 28, 5.6f, Ink.Gold);
        c.Restore();
        // A string of beads.
        for (var i = 0; i < 5; i++)
            c.Outlined(VectorPath.Circle(27 - (i * 3.6f), 7 + (MathF.Sin(i * 0.8f) * 1.5f) + (i * 0.7f), 1.6f), Ink.Wood, 0.9f);
    }

    // Pink Sentry: a gardener on guard in a tulip helmet, green overalls and gloves.

    private static void TulipHelm(VectorCanvas c, Look l)
    {
        var petal = Ink.Pink;
        c.Save();
        c.Translate(0, -2f);
        // Three tulip petals rise over the dome; a leaf curls out at the back.
        Blob(c, Smooth(At(-20, -14), At(-30, -18), At(-24, -24)), Leaf, 2.4f);
        // These two petals are drawn before the dome, which hides their roots; the middle one
        // comes after it and lies on its front.
        Blob(c, Smooth(At(-18, -10), At(-18, -25), At(-10, -31), At(-4, -20)), petal, 2.6f, 0.25f);
        Blob(c, Smooth(At(4, -20), At(9, -31), At(18, -25), At(19, -10)), petal, 2.6f, 0.25f);
        var dome = new VectorPath().MoveTo(At(-22, -4)).CubicTo(At(-24, -32), At(22, -32), At(22, -4)).Close();
        Blob(c, dome, Ink.Light(petal, 0.25f), 3f, 0.22f);
        Blob(c, Smooth(At(-8, -18), At(-1, -32), At(7, -18), At(0, -12)), Ink.Light(petal, 0.1f), 2.6f, 0.2f);
        // Leaf-green brim with a daisy badge at the front.
        Round(c, Fx - 24, Fy - 11, 48, 7, 3.5f, Leaf, 2.5f);
        var (dx, dy) = (Fx - 13, Fy - 7.5f);
        for (var i = 0; i < 6; i++)
        {
            // Six petals stand 60 degrees apart on a circle of 3.8, which also puts neighbours 3.8
            // apart. With a radius of 2.5 they overlap into a closed ring, and the yellow centre
            // drawn afterwards covers the gap inside.
            var a = i * MathF.PI / 3f;
            c.Outlined(VectorPath.Circle(dx + (MathF.Cos(a) * 3.8f), dy + (MathF.Sin(a) * 3.8f), 2.5f), Ink.White, 1f);
        }

        c.Outlined(VectorPath.Circle(dx, dy, 2.3f), Ink.Yellow, 1f);
        Shine(c, Fx + 8, Fy - 20, 5, 3, 0.5f);
        c.Restore();
    }

    private static void GardenBib(VectorCanvas c, Look l)
    {
        // Straps, a bib with a pocket, and a trowel in it.
        foreach (var (x0, x1) in new[] { (10f, 12f), (30f, 28f) })
        {
            // The straps end at y 15, one unit below the top of the bib, which is drawn after them
            // and covers their ends.
            c.Line(x0, 3, x1, 15, 5f, Ink.Line);
            c.Line(x0, 3, x1, 15, 2.8f, Leaf);
        }

        Round(c, 10, 14, 20, 14, 3, Leaf, 2f);
        c.FillCircle(12, 15.5f, 1.5f, Ink.Gold);
        c.FillCircle(28, 15.5f, 1.5f, Ink.Gold);
        Round(c, 13, 19, 14, 8, 2, Ink.Shade(Leaf, 0.15f), 1.4f);
        // The handle stands from 12 to 20 and dips one unit into the pocket, whose top is at 19.
        // The steel tip above it is outlined on its two slanting sides only.
        Round(c, 16, 12, 3.4f, 8, 1, Ink.Wood, 1.2f);
        c.FillPolygon([V(16, 12), V(19.4f, 12), V(17.7f, 7.5f)], Ink.Steel);
        c.Stroke(new VectorPath().MoveTo(16, 12).LineTo(17.7f, 7.5f).LineTo(19.4f, 12), 1f, Ink.Line);
    }

    // Ink Shade: a cheerful little ink cloud in a tilted top hat and a bow tie.

    private static void InkPuffs(VectorCanvas c, Look l)
    {
        // Bumps round the back and the chin make the head's outline a cloud's; all their outlines
        // go first, then all their fills, so they merge into one puffy edge.
        var puffs = new VectorPath[6];
        // Counts up as the loop fills the array, whose size of 6 must equal the number of pairs
        // below. One pair more would run past the end, and one fewer would leave a null for the
        // drawing loops.
        var i = 0;
        foreach (var (deg, r) in new[] { (235f, 6.5f), (200f, 7.5f), (165f, 7.5f), (132f, 7.5f), (100f, 7f), (65f, 6.5f) })
        {
            var a = deg * MathF.PI / 180f;
            // The angles lead from the upper back of the head round to the chin: 235 degrees gives
            // about 43, 21 and 65 degrees about 24, 52. The face is drawn afterwards and hides the
            // puffs' inner halves.
            puffs[i++] = VectorPath.Circle(Fx - (MathF.Cos(a) * 19), Fy + (MathF.Sin(a) * 18), r);
        }

        foreach (var p in puffs)
            c.Outlined(p, Ink.Shade(InkBlue, 0.25f), 3f);
        foreach (var p in puffs)
        {
            c.Save();
            // Filling the puff moved up and left, but clipped to its true shape, leaves a thin rim
            // of the darker first colour at the lower right as shading.
            c.Clip(p);
            c.Translate(-1, -2);
            c.Fill(p, InkBlue);
            c.Restore();
        }

        // A wisp trailing off behind.
        Blob(c, Smooth(At(-25, 4), At(-30, 1), At(-28, 9)), InkBlue, 2.4f);
    }

    private static void TopHat(VectorCanvas c, Look l)
    {
        Shine(c, Fx + 8, Fy - 6, 7, 4, 0.2f);
        c.Save();
        // Tilts the brim, crown, band and star together about a point near the brim. The shine
        // above belongs to the head and is drawn before Save, so it stays untilted.
        c.Rotate(-10, Fx, Fy - 16);
        Blob(c, VectorPath.Ellipse(Fx - 1, Fy - 15, 20, 4.5f), HatBlack, 2.8f, 0.2f, V(0, -2));
        var crown = VectorPath.RoundRect(Fx - 13, Fy - 34, 24, 19, 3);
        Blob(c, crown, HatBlack, 2.8f, 0.25f);
        // The band lies over the crown at its full width of 24 units, and the star then sits on
        // the band's front part.
        c.FillRect(Fx - 13, Fy - 22, 24, 5, l.Accent);
        c.StrokeRect(Fx - 13, Fy - 22, 24, 5, 1.4f, Ink.Line);
        c.Outlined(Sparkle(Fx - 7, Fy - 19.5f, 4, 0.3f), Ink.Yellow, 1f);
        c.Line(Fx + 7, Fy - 31, Fx + 7, Fy - 24, 2f, Ink.White.WithAlpha(0.35f));
        c.Restore();
    }

    private static void BowTie(VectorCanvas c, Look l)
    {
        // Low on the chest, clear of the chin's puffs.
        Poly(c, l.Accent, 1.8f, V(20, 11), V(11, 5.5f), V(11, 16.5f));
        Poly(c, l.Accent, 1.8f, V(20, 11), V(29, 5.5f), V(29, 16.5f));
        // The knot goes on last, because the two wings meet in points at 20, 11 and it covers the
        // join.
        c.Outlined(VectorPath.Circle(20, 11, 2.5f), Ink.Shade(l.Accent, 0.2f), 1.4f);
        c.FillCircle(20, 21, 1.7f, Ink.White);
        c.FillCircle(20, 27, 1.7f, Ink.White);
        // Ink drips at the hem.
        c.FillEllipse(12, 31, 2.4f, 3.4f, Ink.Shade(InkBlue, 0.2f));
        c.FillEllipse(27, 32, 2f, 2.8f, Ink.Shade(InkBlue, 0.2f));
    }

    private static void KnightHelm(VectorCanvas c, Look l)
    {
        // The helmet's front edge at y 30 lies just above the eyes, whose tops are near 32, and
        // its sides come down to 34.
        var helm = new VectorPath().MoveTo(10, 34).CubicTo(8, 8, 56, 8, 56, 34).LineTo(50, 30).LineTo(14, 30).Close();
        Blob(c, helm, Ink.Steel, 3f, 0.3f);
        c.FillRect(30, 8, 4, 22, Ink.SteelDark);
        c.Fill(VectorPath.Polygon([V(30, 8), V(34, 2), V(40, 6), V(34, 10)]), Ink.Red);
    }

    private static void HornHelm(VectorCanvas c, Look l)
    {
        // The horns are drawn before the helmet, so the dome covers their roots and they seem to
        // grow out from under it.
        Poly(c, Color.FromHex("#F4E6CF"), 2.5f, V(10, 22), V(2, 6), V(16, 16));
        Poly(c, Color.FromHex("#F4E6CF"), 2.5f, V(50, 18), V(60, 4), V(56, 22));
        var helm = new VectorPath().MoveTo(10, 32).CubicTo(8, 8, 56, 8, 56, 32).LineTo(10, 32).Close();
        Blob(c, helm, Color.FromHex("#5A4A5A"), 3f);
        c.FillRect(12, 28, 42, 4, Ink.SteelDark);
        // A single slanted stroke cuts across the upper part of the front eye and gives the enemy
        // a scowl.
        c.Stroke(new VectorPath().MoveTo(18, 34).LineTo(28, 37), 2.5f, Ink.Line);
    }

    private static void Braids(VectorCanvas c, Look l)
    {
        var hair = Smooth(V(10, 34), V(12, 16), V(26, 8), V(42, 10), V(54, 22), V(54, 36), V(46, 26), V(30, 22), V(18, 26));
        Blob(c, hair, Color.FromHex("#E8A33D"), 3f);
        // The braid hangs at the back of the head, on the right, and the pink tie marks its lower
        // end at y 52.
        Ellipse(c, 52, 44, 5, 8, Color.FromHex("#E8A33D"), 2.5f);
        c.FillCircle(52, 52, 3, Ink.Pink);
    }

    private static void OrcHead(VectorCanvas c, Look l)
    {
        // The tusks point up from the mouth, base at y 44 and tip at 36. BrowAndGrin comes last,
        // so the line of the mouth stays on top of their lower ends.
        Poly(c, Ink.White, 2f, V(20, 44), V(22, 36), V(25, 44));
        Poly(c, Ink.White, 2f, V(36, 44), V(38, 36), V(41, 44));
        c.Fill(new VectorPath().MoveTo(14, 22).QuadTo(32, 10, 50, 22).LineTo(48, 26).QuadTo(32, 18, 16, 26).Close(), Color.FromHex("#3A2A1E"));
        BrowAndGrin(c);
    }

    private static void OgreHead(VectorCanvas c, Look l)
    {
        Ellipse(c, 32, 12, 9, 7, Ink.Yellow, 2.5f);
        c.Fill(VectorPath.Star(32, 12, 7, 3.5f, 5), Ink.Gold);
        BrowAndGrin(c);
    }

    private static void TrollHead(VectorCanvas c, Look l)
    {
        // The spikes' lower edge reaches y 16 to 22, over the top of the face at 16, so no bare
        // strip shows between hair and forehead.
        var hair = VectorPath.Polygon([V(14, 20), V(20, 2), V(26, 16), V(32, 0), V(38, 16), V(46, 4), V(50, 22)]);
        Blob(c, hair, Ink.White, 2.5f, 0.12f);
        BrowAndGrin(c);
    }

    private static void DemonHead(VectorCanvas c, Look l)
    {
        // Headgear is drawn after the face, so these horns stand in front of the forehead with
        // their roots in view.
        Poly(c, Color.FromHex("#3A2230"), 2.5f, V(12, 22), V(4, 2), V(20, 16));
        Poly(c, Color.FromHex("#3A2230"), 2.5f, V(48, 16), V(60, 2), V(54, 22));
        BrowAndGrin(c);
    }

    private static void GolemHead(VectorCanvas c, Look l)
    {
        c.Stroke(new VectorPath().MoveTo(20, 16).LineTo(26, 24).LineTo(22, 30), 2f, Ink.Shade(l.Skin, 0.4f));
        c.Stroke(new VectorPath().MoveTo(44, 44).LineTo(38, 48), 2f, Ink.Shade(l.Skin, 0.4f));
        // The glows lie over the ordinary eyes that DrawHead has already drawn. The brows and
        // mouth follow, so their lines stay sharp on top of the light.
        Glow(c, 24, 34, 8, l.Accent, 0.8f);
        Glow(c, 40, 34, 8, l.Accent, 0.8f);
        BrowAndGrin(c);
    }

    /// <summary>
    /// Shared last step of the boss heads. It adds to the usual face rather than replacing it, so
    /// it must follow whatever the head puts on the brow or mouth.
    /// </summary>
    private static void BrowAndGrin(VectorCanvas c)
    {
        c.Stroke(new VectorPath().MoveTo(16, 26).LineTo(28, 30), 3f, Ink.Line);
        c.Stroke(new VectorPath().MoveTo(44, 26).LineTo(34, 30), 3f, Ink.Line);
        // The ends lie at y 46 and the middle rises to 43.5, so the mouth bends downwards at its
        // corners.
        c.Stroke(new VectorPath().MoveTo(20, 46).QuadTo(30, 41, 42, 46), 2.6f, Ink.Line);
    }

    // ---- gear ----

    private static void DrawSword(VectorCanvas c)
    {
        // The blade points up and the grip lies at the bottom, around y 48, where Dress places the
        // hand. The other weapons also have their handle at 0.8 of their height.
        Poly(c, Ink.Steel, 2.5f, V(6, 42), V(6, 8), V(9, 2), V(12, 8), V(12, 42));
        c.Line(9, 8, 9, 40, 1.4f, Ink.White);
        Round(c, 1, 40, 16, 5, 2, Ink.Gold, 2f);
        Round(c, 6, 44, 6, 12, 2, Ink.Brown, 2f);
        c.FillCircle(9, 57, 2.6f, Ink.Gold);
    }

    private static void DrawSpear(VectorCanvas c)
    {
        Capsule(c, 7, 20, 7, 82, 4f, Ink.Wood, 2f);
        // The head comes after the shaft and covers its top, and the red binding then hides the
        // joint between them.
        Poly(c, Ink.Steel, 2.2f, V(2, 22), V(7, 2), V(12, 22), V(7, 26));
        c.FillRect(3, 24, 8, 4, Ink.Red);
    }

    private static void DrawAxe(VectorCanvas c)
    {
        Capsule(c, 24, 8, 24, 54, 5f, Ink.Wood, 2f);
        // The blade lies to the left of the shaft, which is the side the figures face.
        var blade = new VectorPath().MoveTo(22, 8).CubicTo(8, 4, 2, 14, 4, 26).CubicTo(10, 22, 16, 22, 22, 24).Close();
        Blob(c, blade, Ink.Steel, 2.5f);
    }

    private static void DrawClub(VectorCanvas c)
    {
        var club = Smooth(V(14, 78), V(12, 50), V(6, 24), V(10, 6), V(26, 4), V(30, 24), V(22, 50), V(20, 78));
        Blob(c, club, Ink.Brown, 3f);
        for (var i = 0; i < 4; i++)
            Poly(c, Ink.Steel, 1.6f, V(6 + (i % 2 * 22), 14 + (i * 8)), V(1 + (i % 2 * 32), 16 + (i * 8)), V(7 + (i % 2 * 20), 19 + (i * 8)));
    }

    private static void DrawHammer(VectorCanvas c)
    {
        Capsule(c, 24, 24, 24, 78, 5f, Ink.Wood, 2f);
        // The shaft starts at y 24 and the head ends at 28, so the head covers the shaft's upper
        // end.
        Round(c, 4, 4, 40, 24, 5, Ink.SteelDark, 3f);
        c.FillRect(8, 8, 32, 4, Ink.Steel);
    }

    private static void DrawPitchfork(VectorCanvas c)
    {
        Capsule(c, 11, 22, 11, 72, 4f, Ink.Wood, 2f);
        // The second MoveTo adds the middle tine to the same path. Stroking all of it dark before
        // any steel goes on lets the tines join without dark lines where they meet.
        c.Stroke(new VectorPath().MoveTo(3, 4).LineTo(3, 18).LineTo(19, 18).LineTo(19, 4).MoveTo(11, 4).LineTo(11, 22), 5f, Ink.Line);
        c.Stroke(new VectorPath().MoveTo(3, 4).LineTo(3, 18).LineTo(19, 18).LineTo(19, 4).MoveTo(11, 4).LineTo(11, 22), 2.4f, Ink.Steel);
    }

    private static void DrawCape(VectorCanvas c, Color cape, Color trim)
    {
        var p = new VectorPath().MoveTo(8, 2).LineTo(36, 2).LineTo(42, 46).QuadTo(24, 40, 2, 48).Close();
        Blob(c, p, cape, 3f);
        c.Save();
        c.Clip(p);
        // The trim's curve starts and ends beyond the cape's sides, and the clip cuts it flush
        // with the cloth.
        c.Stroke(new VectorPath().MoveTo(0, 44).QuadTo(24, 36, 44, 42), 2.2f, trim);
        c.Restore();
    }

    /// <summary>The Shell Guard's round back shield, ribbed like a scallop shell.</summary>
    private static void DrawShell(VectorCanvas c)
    {
        var disc = VectorPath.Ellipse(18, 20, 15, 17);
        Blob(c, disc, Coral, 3f, 0.3f, V(-2, -3));
        c.Save();
        c.Clip(disc);
        for (var i = 0; i < 7; i++)
        {
            var a = (200f + (i * 23.3f)) * MathF.PI / 180f;
            // The same fan of seven ribs as on the helmet, but from the lower edge at 18, 35. At
            // 36 units the ribs overshoot the disc, and the clip trims them.
            c.Line(18, 35, 18 + (MathF.Cos(a) * 36), 35 + (MathF.Sin(a) * 36), 1.6f, Ink.Shade(Coral, 0.38f));
        }

        c.Restore();
        // The gold ring and centre are drawn after the clip is lifted and over the ribs, so their
        // edges stay whole.
        c.Stroke(VectorPath.Ellipse(18, 20, 12, 14), 1.8f, Ink.Gold);
        c.Outlined(VectorPath.Circle(18, 20, 3.2f), Ink.Gold, 1.5f);
        Shine(c, 12, 11, 4, 3, 0.5f);
    }
}
