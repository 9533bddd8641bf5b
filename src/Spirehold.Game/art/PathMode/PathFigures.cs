using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.PathModeArt.Pen;

namespace Spirehold.Game.PathModeArt;

/// <summary>One look of a path figure: colours and the drawing that makes the head its own.</summary>
internal sealed record Look(
    string Name,
    Color Skin,
    Color Shirt,
    Color Pants,
    Color Shoes,
    Color Accent,
    Action<VectorCanvas, Look> Headgear,
    bool MaskFace = false,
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

    private static readonly Color Hair = Color.FromHex("#6B3E1F");

    public static readonly Look[] Heroes =
    [
        new("player", Ink.Skin, Color.FromHex("#2F86F0"), Color.FromHex("#5B4631"), Color.FromHex("#7A3E1D"), Ink.Red, PlayerHair),
        new("batman", Ink.Skin, Color.FromHex("#5E6577"), Color.FromHex("#2B2E3F"), Color.FromHex("#1E1F2C"), Ink.Yellow, BatCowl, Cape: Color.FromHex("#22243A")),
        new("luffy", Ink.Skin, Color.FromHex("#E5322D"), Color.FromHex("#2E6FD1"), Color.FromHex("#C98A4B"), Ink.Yellow, StrawHat),
        new("naruto", Ink.Skin, Color.FromHex("#FF8A1F"), Color.FromHex("#FF8A1F"), Color.FromHex("#2F5FC4"), Color.FromHex("#2F5FC4"), SpikyBlond),
        new("ninja turtle", Color.FromHex("#63C24A"), Color.FromHex("#E8C36A"), Color.FromHex("#63C24A"), Color.FromHex("#63C24A"), Color.FromHex("#2F7BF0"), TurtleMask, Shell: true),
        new("no face", Color.FromHex("#F5F1E8"), Color.FromHex("#1F1B2B"), Color.FromHex("#1F1B2B"), Color.FromHex("#1F1B2B"), Color.FromHex("#9A5BE0"), NoFaceHood, MaskFace: true, Cape: Color.FromHex("#1F1B2B")),
        new("songoku", Ink.Skin, Color.FromHex("#FF7A1A"), Color.FromHex("#FF7A1A"), Color.FromHex("#2F4FB8"), Color.FromHex("#2F4FB8"), SpikyBlack),
        new("squid game", Ink.Skin, Color.FromHex("#FF4F9A"), Color.FromHex("#FF4F9A"), Color.FromHex("#1E1F2C"), Color.FromHex("#1E1F2C"), GuardMask, MaskFace: true),
        new("venom", Color.FromHex("#22203A"), Color.FromHex("#22203A"), Color.FromHex("#22203A"), Color.FromHex("#22203A"), Ink.White, VenomHead, MaskFace: true),
    ];

    private static readonly Look SoldierLook = new("soldier", Ink.Skin, Color.FromHex("#3B8EF0"), Color.FromHex("#4A5B7A"), Color.FromHex("#5B3A22"), Ink.Yellow, KnightHelm, Weapon: "spear");
    private static readonly Look EnemyLook = new("enemy", Color.FromHex("#9ED36A"), Color.FromHex("#D8423A"), Color.FromHex("#5A3A3A"), Color.FromHex("#3A2626"), Ink.Steel, HornHelm, Weapon: "axe");
    private static readonly Look HostageLook = new("hostage", Ink.Skin, Color.FromHex("#FF8FC8"), Color.FromHex("#FF8FC8"), Color.FromHex("#9A5B34"), Ink.Yellow, Braids, Weapon: "pitchfork");

    private static readonly Look[] Bosses =
    [
        new("skin1", Color.FromHex("#7CC95A"), Color.FromHex("#7A5230"), Color.FromHex("#4E3A2A"), Color.FromHex("#3A2A1E"), Ink.Red, OrcHead, Weapon: "club"),
        new("skin2", Color.FromHex("#B08AE8"), Color.FromHex("#5A3E9A"), Color.FromHex("#3E2A6E"), Color.FromHex("#2A1E4A"), Ink.Yellow, OgreHead, Weapon: "club"),
        new("skin3", Color.FromHex("#7FC8F0"), Color.FromHex("#3E6E9A"), Color.FromHex("#2A4A6E"), Color.FromHex("#1E344A"), Ink.White, TrollHead, Weapon: "hammer"),
        new("skin4", Color.FromHex("#F06A5A"), Color.FromHex("#3A2230"), Color.FromHex("#2A1822"), Color.FromHex("#1E1018"), Ink.Orange, DemonHead, Weapon: "hammer"),
        new("skin5", Color.FromHex("#B9A58E"), Color.FromHex("#7D6A5A"), Color.FromHex("#5A4A3E"), Color.FromHex("#3E342A"), Color.FromHex("#6FE0FF"), GolemHead, Weapon: "club"),
    ];

    private static string Part(string look, string part) => "pathfig/" + look + "/" + part;

    private static string WeaponSprite(string weapon) => "pathfig/weapon/" + weapon;

    /// <summary>Sizes of a figure's parts in art units.</summary>
    private sealed record Build(float Head, float BodyW, float BodyH, float ArmW, float ArmH, float LegW, float LegH);

    private static readonly Build Normal = new(64, 40, 40, 16, 30, 18, 30);
    private static readonly Build Big = new(72, 58, 54, 24, 40, 26, 32);

    public static void RegisterSprites(SpriteRegistry r)
    {
        foreach (var look in Heroes)
        {
            RegisterLook(r, look, Normal);
            var l = look;
            r.Register(Part(look.Name, "head sad"), Normal.Head, Normal.Head, c => DrawHead(c, l, Normal.Head, sad: true));
        }
        RegisterLook(r, SoldierLook, Normal);
        RegisterLook(r, EnemyLook, Normal);
        RegisterLook(r, HostageLook, Normal);
        foreach (var look in Bosses)
            RegisterLook(r, look, Big);
        r.Register(WeaponSprite("sword"), 18, 60, DrawSword);
        r.Register(WeaponSprite("spear"), 14, 84, DrawSpear);
        r.Register(WeaponSprite("axe"), 40, 56, DrawAxe);
        r.Register(WeaponSprite("club"), 36, 80, DrawClub);
        r.Register(WeaponSprite("hammer"), 48, 80, DrawHammer);
        r.Register(WeaponSprite("pitchfork"), 22, 74, DrawPitchfork);
        r.Register("pathfig/cape", 44, 50, c => DrawCape(c, Color.FromHex("#22243A")));
        r.Register("pathfig/cape dark", 44, 50, c => DrawCape(c, Color.FromHex("#1F1B2B")));
        r.Register("pathfig/shell", 36, 40, DrawShell);
    }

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
        skeletons.Register(BuildSimple(PathArtNames.EnemySkeleton, EnemyLook, SoldierAnimations));
        skeletons.Register(BuildBoss());
        skeletons.Register(BuildHostage());
    }

    private static SkeletonBuilder Rig(string name, Build b)
    {
        var s = new SkeletonBuilder(name);
        var hipY = b.LegH;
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
        s.Slot("cape", "cape", "cape").Slot("armB", "armB", "arm").Slot("legB", "legB", "leg").Slot("legF", "legF", "leg")
            .Slot("shell", "body", "shell").Slot("body", "body", "body")
            .Slot(PathArtNames.HostageWeaponSlot, "hand", "weapon").Slot("armF", "armF", "arm").Slot("head", "head", "head");
        return s;
    }

    private static void Dress(SkeletonBuilder.SkinBuilder skin, Look look, Build b)
    {
        skin.Attach("legB", "leg", Part(look.Name, "leg"), b.LegW, b.LegH, y: -b.LegH / 2f + 1f, color: Color.FromHex("#D9D2E6"));
        skin.Attach("legF", "leg", Part(look.Name, "leg"), b.LegW, b.LegH, y: -b.LegH / 2f + 1f);
        skin.Attach("body", "body", Part(look.Name, "body"), b.BodyW, b.BodyH, y: b.BodyH / 2f - 2f);
        skin.Attach("armB", "arm", Part(look.Name, "arm"), b.ArmW, b.ArmH, y: -b.ArmH / 2f + 3f, color: Color.FromHex("#D9D2E6"));
        skin.Attach("armF", "arm", Part(look.Name, "arm"), b.ArmW, b.ArmH, y: -b.ArmH / 2f + 3f);
        skin.Attach("head", "head", Part(look.Name, "head"), b.Head, b.Head, y: b.Head * 0.42f);
        if (Array.IndexOf(Heroes, look) >= 0)
            skin.Attach("head", "head sad", Part(look.Name, "head sad"), b.Head, b.Head, y: b.Head * 0.42f);
        var (ww, wh) = look.Weapon switch
        {
            "spear" => (14f, 84f),
            "axe" => (40f, 56f),
            "club" => (36f, 80f),
            "hammer" => (48f, 80f),
            "pitchfork" => (22f, 74f),
            _ => (18f, 60f),
        };
        skin.Attach(PathArtNames.HostageWeaponSlot, "weapon", WeaponSprite(look.Weapon), ww, wh, y: wh * 0.3f, rotation: 10f);
        if (look.Cape is { } cape)
            skin.Attach("cape", "cape", cape == Color.FromHex("#1F1B2B") ? "pathfig/cape dark" : "pathfig/cape", 44, 50, x: 6, y: -22);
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
            var combat = PathArtNames.CombatSkin(look.Name);
            Dress(s.Skin(combat), look, Normal);
            s.CombineSkins(look.Name, combat);
        }

        Dress(s.Skin("default"), Heroes[0], Normal);
        Animate(s, Normal, LeaderAnimations, sadHead: true);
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

    private static readonly (string, Motion, bool)[] BossAnimations =
    [
        (ConsString.idleName, Motion.Idle, true),
        (ConsString.runName, Motion.Run, true),
        (ConsString.attackBossName, Motion.BigSwing, true),
        (ConsString.dieBossName, Motion.FallBack, false),
        (ConsString.loseName, Motion.Slump, false),
        (ConsString.winBossName, Motion.Roar, true),
    ];

    private static readonly (string, Motion, bool)[] HostageAnimations =
    [
        (PathArtNames.HostageCaptive, Motion.Struggle, true),
        (PathArtNames.HostageFreed, Motion.Cheer, true),
        (ConsString.idleName, Motion.Idle, true),
    ];

    private static void Animate(SkeletonBuilder s, Build b, (string Name, Motion Motion, bool Loop)[] list, bool sadHead = false)
    {
        foreach (var (name, motion, _) in list)
        {
            var a = s.Animation(name);
            Key(a, motion, b);
            // Every animation names its face, so a sad face never outlasts the defeat.
            if (sadHead)
                a.Attachment("head", 0f, motion is Motion.Slump or Motion.Collapse ? "head sad" : "head");
        }

        s.DefaultAnimation(list[0].Name);
    }

    private static void Key(SkeletonBuilder.AnimationBuilder a, Motion m, Build b)
    {
        var io = Ease.InOutSine;
        var h = b.LegH;
        switch (m)
        {
            case Motion.Idle:
                a.Translate("body", 0f, 0, 0).Translate("body", 0.6f, 0, -1.6f, io).Translate("body", 1.2f, 0, 0, io);
                a.Rotate("head", 0f, 0).Rotate("head", 0.6f, 3f, io).Rotate("head", 1.2f, 0, io);
                a.Rotate("armF", 0f, -6).Rotate("armF", 0.6f, -10, io).Rotate("armF", 1.2f, -6, io);
                a.Rotate("armB", 0f, 6).Rotate("armB", 0.6f, 10, io).Rotate("armB", 1.2f, 6, io);
                break;
            case Motion.Run:
                a.Rotate("legF", 0f, -38).Rotate("legF", 0.25f, 38, io).Rotate("legF", 0.5f, -38, io);
                a.Rotate("legB", 0f, 38).Rotate("legB", 0.25f, -38, io).Rotate("legB", 0.5f, 38, io);
                a.Rotate("armF", 0f, 40).Rotate("armF", 0.25f, -30, io).Rotate("armF", 0.5f, 40, io);
                a.Rotate("armB", 0f, -40).Rotate("armB", 0.25f, 30, io).Rotate("armB", 0.5f, -40, io);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.125f, 0, 4, io).Translate("hip", 0.25f, 0, 0, io).Translate("hip", 0.375f, 0, 4, io).Translate("hip", 0.5f, 0, 0, io);
                a.Rotate("body", 0f, 8).Rotate("body", 0.5f, 8);
                break;
            case Motion.Slash:
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.18f, -150, Ease.OutQuad).Rotate("armF", 0.3f, 40, Ease.InQuad).Rotate("armF", 0.5f, 0, io);
                a.Rotate("body", 0f, 0).Rotate("body", 0.18f, -8).Rotate("body", 0.3f, 12).Rotate("body", 0.5f, 0);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.3f, -6, 0).Translate("hip", 0.5f, 0, 0);
                break;
            case Motion.Thrust:
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.15f, 30).Rotate("armF", 0.28f, -90, Ease.OutQuad).Rotate("armF", 0.5f, 0, io);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.15f, 4, 0).Translate("hip", 0.28f, -10, 0, Ease.OutQuad).Translate("hip", 0.5f, 0, 0, io);
                a.Rotate("legF", 0f, 0).Rotate("legF", 0.28f, 25).Rotate("legF", 0.5f, 0);
                a.Rotate("legB", 0f, 0).Rotate("legB", 0.28f, -20).Rotate("legB", 0.5f, 0);
                break;
            case Motion.BigSwing:
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.25f, -170, Ease.OutQuad).Rotate("armF", 0.4f, 50, Ease.InCubic).Rotate("armF", 0.6f, 0, io);
                a.Rotate("armB", 0f, 0).Rotate("armB", 0.25f, -120).Rotate("armB", 0.4f, 30).Rotate("armB", 0.6f, 0);
                a.Rotate("body", 0f, 0).Rotate("body", 0.25f, -12).Rotate("body", 0.4f, 16).Rotate("body", 0.6f, 0);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.25f, 4, 3).Translate("hip", 0.4f, -8, 0).Translate("hip", 0.6f, 0, 0);
                break;
            case Motion.Spin:
                a.Rotate("body", 0f, 0).Rotate("body", 0.45f, 360, Ease.InOutQuad);
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.1f, -90).Rotate("armF", 0.45f, -90).Rotate("armF", 0.55f, 0);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.22f, -4, 8, Ease.OutQuad).Translate("hip", 0.45f, 0, 0, Ease.InQuad).Translate("hip", 0.55f, 0, 0);
                break;
            case Motion.FallBack:
                a.Rotate("hip", 0f, 0).Rotate("hip", 0.35f, -95, Ease.InQuad).Rotate("hip", 0.45f, -85).Rotate("hip", 0.55f, -90);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.35f, 10, -h + 8, Ease.InQuad).Translate("hip", 0.45f, 10, -h + 12).Translate("hip", 0.55f, 10, -h + 8);
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.35f, -80).Rotate("armF", 0.55f, -60);
                a.Alpha("head", 0f, 1f).Alpha("head", 0.55f, 1f).Alpha("head", 1.6f, 0.85f);
                break;
            case Motion.FallForward:
                a.Rotate("hip", 0f, 0).Rotate("hip", 0.35f, 95, Ease.InQuad).Rotate("hip", 0.45f, 85).Rotate("hip", 0.55f, 90);
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.35f, -10, -h + 8, Ease.InQuad).Translate("hip", 0.45f, -10, -h + 12).Translate("hip", 0.55f, -10, -h + 8);
                a.Rotate("armF", 0f, 0).Rotate("armF", 0.35f, -150).Rotate("armF", 0.55f, -160);
                break;
            case Motion.Collapse:
                a.Translate("hip", 0f, 0, 0).Translate("hip", 0.3f, 0, -10, Ease.InQuad).Translate("hip", 0.7f, 8, -h + 8, Ease.InQuad);
                a.Rotate("hip", 0f, 0).Rotate("hip", 0.3f, 0).Rotate("hip", 0.7f, -90, Ease.InQuad);
                a.Rotate("legF", 0f, 0).Rotate("legF", 0.3f, 40).Rotate("legF", 0.7f, 10);
                a.Rotate("head", 0f, 0).Rotate("head", 0.7f, -20);
                break;
            case Motion.Slump:
                a.Translate("body", 0f, 0, -6).Translate("body", 0.5f, 0, -8, io).Translate("body", 1.0f, 0, -6, io);
                a.Rotate("head", 0f, 18).Rotate("head", 0.25f, 14, io).Rotate("head", 0.5f, 18, io).Rotate("head", 0.75f, 14, io).Rotate("head", 1.0f, 18, io);
                a.Rotate("armF", 0f, 20).Rotate("armF", 1.0f, 20);
                a.Rotate("armB", 0f, -10).Rotate("armB", 1.0f, -10);
                a.Rotate("body", 0f, 10).Rotate("body", 1.0f, 10);
                break;
            case Motion.Jump:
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
                a.Rotate("armF", 0f, -160).Rotate("armF", 0.3f, -185).Rotate("armF", 0.8f, -160);
                a.Rotate("armB", 0f, 30).Rotate("armB", 0.3f, 60).Rotate("armB", 0.8f, 30);
                a.Rotate("head", 0f, -8).Rotate("head", 0.3f, -14).Rotate("head", 0.8f, -8);
                break;
            case Motion.Roar:
                a.Scale("body", 0f, 1f, 1f).Scale("body", 0.4f, 1.08f, 1.04f, io).Scale("body", 0.8f, 1f, 1f, io);
                a.Rotate("armF", 0f, -120).Rotate("armF", 0.4f, -160, io).Rotate("armF", 0.8f, -120, io);
                a.Rotate("armB", 0f, 120).Rotate("armB", 0.4f, 160, io).Rotate("armB", 0.8f, 120, io);
                a.Rotate("head", 0f, -10).Rotate("head", 0.4f, -18, io).Rotate("head", 0.8f, -10, io);
                break;
            case Motion.Struggle:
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

    // ---- part drawings ----

    private static void DrawHead(VectorCanvas c, Look look, float size, bool sad = false)
    {
        var k = size / 64f;
        c.Save();
        c.Scale(k);
        var fx = 32f;
        var fy = 36f;
        // Ear on the far side, then the face.
        if (!look.MaskFace)
            c.Outlined(VectorPath.Ellipse(49, 38, 5, 6.5f), look.Skin, 2.5f);
        Blob(c, VectorPath.Ellipse(fx, fy, 21, 20), look.Skin, 3f, 0.16f, V(3, -4));
        if (!look.MaskFace && sad)
        {
            c.Stroke(new VectorPath().Arc(fx - 9, fy, 4.2f, 200f, 340f), 2.4f, Ink.Line);
            c.Stroke(new VectorPath().Arc(fx + 4, fy, 4.2f, 200f, 340f), 2.4f, Ink.Line);
            c.Stroke(new VectorPath().MoveTo(fx - 14, fy - 7).LineTo(fx - 6, fy - 5), 2f, Ink.Line);
            c.Stroke(new VectorPath().MoveTo(fx + 9, fy - 7).LineTo(fx + 1, fy - 5), 2f, Ink.Line);
            Frown(c, fx - 6, fy + 13, 4.5f);
        }
        else if (!look.MaskFace)
        {
            Eye(c, fx - 9, fy + 1, 5.2f, V(-0.8f, 0.1f));
            Eye(c, fx + 4, fy + 1, 5.2f, V(-0.8f, 0.1f));
            c.FillEllipse(fx - 15, fy + 9, 3.6f, 2.2f, Color.FromHex("#FF8A8A").WithAlpha(0.6f));
            Smile(c, fx - 6, fy + 12, 4.5f);
        }

        look.Headgear(c, look);
        if (sad)
        {
            // A tear runs down the cheek whatever the mask.
            c.Outlined(new VectorPath().MoveTo(fx - 12, fy + 5).QuadTo(fx - 15, fy + 10, fx - 12, fy + 12).QuadTo(fx - 9, fy + 10, fx - 12, fy + 5).Close(), Color.FromHex("#7FD0FF"), 1.4f);
        }
        c.Restore();
    }

    private static void DrawBody(VectorCanvas c, Look look)
    {
        var w = c.Width;
        var h = c.Height;
        var torso = VectorPath.RoundRect(3, 3, w - 6, h - 6, w * 0.28f);
        Blob(c, torso, look.Shirt, 3f, 0.24f);
        c.Save();
        c.Clip(torso);
        c.FillRect(0, h * 0.66f, w, h * 0.14f, look.Pants);
        c.FillRect(w * 0.42f, h * 0.66f, w * 0.16f, h * 0.14f, Ink.Gold);
        c.Restore();
        c.FillCircle(w * 0.3f, h * 0.36f, w * 0.09f, look.Accent);
        Shine(c, w * 0.3f, h * 0.2f, w * 0.14f, h * 0.06f, 0.35f);
    }

    private static void DrawArm(VectorCanvas c, Look look)
    {
        var w = c.Width;
        var h = c.Height;
        Capsule(c, w / 2f, 5, w / 2f, h - 9, w - 8, look.Shirt, 2.5f);
        Ellipse(c, w / 2f, h - 7, (w / 2f) - 2, (w / 2f) - 2, look.Skin, 2.5f);
    }

    private static void DrawLeg(VectorCanvas c, Look look)
    {
        var w = c.Width;
        var h = c.Height;
        Capsule(c, w / 2f, 4, w / 2f, h - 10, w - 8, look.Pants, 2.5f);
        Round(c, 1, h - 11, w - 3, 9, 4, look.Shoes, 2.5f);
    }

    // ---- headgear ----

    private static void PlayerHair(VectorCanvas c, Look l)
    {
        var hair = Smooth(V(11, 32), V(12, 18), V(24, 10), V(40, 10), V(52, 20), V(54, 34), V(46, 26), V(36, 22), V(24, 24));
        Blob(c, hair, Hair, 3f);
        c.FillRect(12, 25, 42, 4, l.Accent);
    }

    private static void BatCowl(VectorCanvas c, Look l)
    {
        var cowl = new VectorPath().MoveTo(10, 38).LineTo(12, 18).LineTo(14, 4).LineTo(22, 14).LineTo(40, 14).LineTo(48, 4).LineTo(52, 20).LineTo(54, 38)
            .CubicTo(44, 32, 20, 32, 10, 38).Close();
        Blob(c, cowl, Color.FromHex("#3A3F55"), 3f);
        c.FillEllipse(22, 28, 4.5f, 2.6f, Ink.White);
        c.FillEllipse(36, 28, 4.5f, 2.6f, Ink.White);
    }

    private static void StrawHat(VectorCanvas c, Look l)
    {
        c.Outlined(VectorPath.Ellipse(32, 22, 30, 7), Color.FromHex("#F2D16B"), 3f);
        var crown = new VectorPath().MoveTo(16, 22).CubicTo(16, 4, 48, 4, 48, 22).Close();
        Blob(c, crown, Color.FromHex("#F2D16B"), 3f);
        c.FillRect(16, 16, 32, 5, Ink.Red);
        c.Fill(Smooth(V(13, 30), V(12, 24), V(20, 26)), Ink.Line);
    }

    private static void SpikyBlond(VectorCanvas c, Look l)
    {
        var hair = VectorPath.Polygon([V(8, 30), V(6, 14), V(16, 18), V(18, 2), V(28, 14), V(36, 0), V(42, 14), V(54, 6), V(52, 20), V(60, 24), V(52, 30), V(12, 26)]);
        Blob(c, hair, Color.FromHex("#FFD93D"), 3f);
        Round(c, 12, 22, 40, 7, 3, Color.FromHex("#2F5FC4"), 2.5f);
        Round(c, 24, 22, 14, 7, 2, Ink.Steel, 2f);
    }

    private static void TurtleMask(VectorCanvas c, Look l)
    {
        Round(c, 10, 27, 44, 10, 5, l.Accent, 2.5f);
        c.Fill(VectorPath.Polygon([V(52, 30), V(62, 26), V(60, 36)]), l.Accent);
        c.FillEllipse(23, 32, 4, 3, Ink.White);
        c.FillEllipse(36, 32, 4, 3, Ink.White);
        c.FillCircle(22, 32, 1.8f, Ink.Line);
        c.FillCircle(35, 32, 1.8f, Ink.Line);
    }

    private static void NoFaceHood(VectorCanvas c, Look l)
    {
        var hood = Smooth(V(8, 48), V(8, 20), V(22, 6), V(44, 6), V(58, 22), V(58, 52), V(32, 58));
        Blob(c, hood, Color.FromHex("#1F1B2B"), 3f);
        c.Outlined(VectorPath.Ellipse(30, 36, 14, 18), Color.FromHex("#F5F1E8"), 2.5f);
        c.FillEllipse(24, 32, 3, 2, Ink.Line);
        c.FillEllipse(36, 32, 3, 2, Ink.Line);
        c.Line(24, 25, 24, 29, 2f, l.Accent);
        c.Line(36, 25, 36, 29, 2f, l.Accent);
        c.Line(24, 36, 24, 41, 2f, l.Accent);
        c.Line(36, 36, 36, 41, 2f, l.Accent);
        c.FillEllipse(30, 46, 3, 1.6f, Ink.Line);
    }

    private static void SpikyBlack(VectorCanvas c, Look l)
    {
        var hair = VectorPath.Polygon([V(6, 34), V(2, 20), V(12, 20), V(8, 4), V(22, 12), V(28, -2), V(36, 12), V(50, 2), V(48, 16), V(62, 14), V(54, 28), V(56, 36), V(44, 24), V(20, 24)]);
        Blob(c, hair, Color.FromHex("#23202E"), 3f);
    }

    private static void GuardMask(VectorCanvas c, Look l)
    {
        var hood = Smooth(V(8, 50), V(8, 18), V(22, 4), V(44, 4), V(58, 18), V(58, 50), V(32, 58));
        Blob(c, hood, Color.FromHex("#FF4F9A"), 3f);
        c.Outlined(VectorPath.Ellipse(32, 36, 16, 17), Color.FromHex("#1E1F2C"), 2.5f);
        c.Stroke(VectorPath.Circle(32, 36, 7), 2.6f, Ink.White);
    }

    private static void VenomHead(VectorCanvas c, Look l)
    {
        c.Outlined(VectorPath.Ellipse(32, 34, 22, 22), Color.FromHex("#22203A"), 3f);
        c.Fill(Smooth(V(12, 26), V(22, 20), V(28, 30), V(18, 36)), Ink.White);
        c.Fill(Smooth(V(34, 30), V(40, 20), V(50, 24), V(44, 36)), Ink.White);
        var mouth = new VectorPath().MoveTo(16, 42).QuadTo(32, 54, 46, 42).QuadTo(32, 48, 16, 42).Close();
        c.Fill(mouth, Ink.White);
        for (var i = 0; i < 5; i++)
            c.Line(20 + (i * 6), 43, 20 + (i * 6), 48, 1.4f, Color.FromHex("#22203A"));
    }

    private static void KnightHelm(VectorCanvas c, Look l)
    {
        var helm = new VectorPath().MoveTo(10, 34).CubicTo(8, 8, 56, 8, 56, 34).LineTo(50, 30).LineTo(14, 30).Close();
        Blob(c, helm, Ink.Steel, 3f, 0.3f);
        c.FillRect(30, 8, 4, 22, Ink.SteelDark);
        c.Fill(VectorPath.Polygon([V(30, 8), V(34, 2), V(40, 6), V(34, 10)]), Ink.Red);
    }

    private static void HornHelm(VectorCanvas c, Look l)
    {
        Poly(c, Color.FromHex("#F4E6CF"), 2.5f, V(10, 22), V(2, 6), V(16, 16));
        Poly(c, Color.FromHex("#F4E6CF"), 2.5f, V(50, 18), V(60, 4), V(56, 22));
        var helm = new VectorPath().MoveTo(10, 32).CubicTo(8, 8, 56, 8, 56, 32).LineTo(10, 32).Close();
        Blob(c, helm, Color.FromHex("#5A4A5A"), 3f);
        c.FillRect(12, 28, 42, 4, Ink.SteelDark);
        c.Stroke(new VectorPath().MoveTo(18, 34).LineTo(28, 37), 2.5f, Ink.Line);
    }

    private static void Braids(VectorCanvas c, Look l)
    {
        var hair = Smooth(V(10, 34), V(12, 16), V(26, 8), V(42, 10), V(54, 22), V(54, 36), V(46, 26), V(30, 22), V(18, 26));
        Blob(c, hair, Color.FromHex("#E8A33D"), 3f);
        Ellipse(c, 52, 44, 5, 8, Color.FromHex("#E8A33D"), 2.5f);
        c.FillCircle(52, 52, 3, Ink.Pink);
    }

    private static void OrcHead(VectorCanvas c, Look l)
    {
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
        var hair = VectorPath.Polygon([V(14, 20), V(20, 2), V(26, 16), V(32, 0), V(38, 16), V(46, 4), V(50, 22)]);
        Blob(c, hair, Ink.White, 2.5f, 0.12f);
        BrowAndGrin(c);
    }

    private static void DemonHead(VectorCanvas c, Look l)
    {
        Poly(c, Color.FromHex("#3A2230"), 2.5f, V(12, 22), V(4, 2), V(20, 16));
        Poly(c, Color.FromHex("#3A2230"), 2.5f, V(48, 16), V(60, 2), V(54, 22));
        BrowAndGrin(c);
    }

    private static void GolemHead(VectorCanvas c, Look l)
    {
        c.Stroke(new VectorPath().MoveTo(20, 16).LineTo(26, 24).LineTo(22, 30), 2f, Ink.Shade(l.Skin, 0.4f));
        c.Stroke(new VectorPath().MoveTo(44, 44).LineTo(38, 48), 2f, Ink.Shade(l.Skin, 0.4f));
        Glow(c, 24, 34, 8, l.Accent, 0.8f);
        Glow(c, 40, 34, 8, l.Accent, 0.8f);
        BrowAndGrin(c);
    }

    private static void BrowAndGrin(VectorCanvas c)
    {
        c.Stroke(new VectorPath().MoveTo(16, 26).LineTo(28, 30), 3f, Ink.Line);
        c.Stroke(new VectorPath().MoveTo(44, 26).LineTo(34, 30), 3f, Ink.Line);
        c.Stroke(new VectorPath().MoveTo(20, 46).QuadTo(30, 41, 42, 46), 2.6f, Ink.Line);
    }

    // ---- gear ----

    private static void DrawSword(VectorCanvas c)
    {
        Poly(c, Ink.Steel, 2.5f, V(6, 42), V(6, 8), V(9, 2), V(12, 8), V(12, 42));
        c.Line(9, 8, 9, 40, 1.4f, Ink.White);
        Round(c, 1, 40, 16, 5, 2, Ink.Gold, 2f);
        Round(c, 6, 44, 6, 12, 2, Ink.Brown, 2f);
        c.FillCircle(9, 57, 2.6f, Ink.Gold);
    }

    private static void DrawSpear(VectorCanvas c)
    {
        Capsule(c, 7, 20, 7, 82, 4f, Ink.Wood, 2f);
        Poly(c, Ink.Steel, 2.2f, V(2, 22), V(7, 2), V(12, 22), V(7, 26));
        c.FillRect(3, 24, 8, 4, Ink.Red);
    }

    private static void DrawAxe(VectorCanvas c)
    {
        Capsule(c, 24, 8, 24, 54, 5f, Ink.Wood, 2f);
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
        Round(c, 4, 4, 40, 24, 5, Ink.SteelDark, 3f);
        c.FillRect(8, 8, 32, 4, Ink.Steel);
    }

    private static void DrawPitchfork(VectorCanvas c)
    {
        Capsule(c, 11, 22, 11, 72, 4f, Ink.Wood, 2f);
        c.Stroke(new VectorPath().MoveTo(3, 4).LineTo(3, 18).LineTo(19, 18).LineTo(19, 4).MoveTo(11, 4).LineTo(11, 22), 5f, Ink.Line);
        c.Stroke(new VectorPath().MoveTo(3, 4).LineTo(3, 18).LineTo(19, 18).LineTo(19, 4).MoveTo(11, 4).LineTo(11, 22), 2.4f, Ink.Steel);
    }

    private static void DrawCape(VectorCanvas c, Color cape)
    {
        var p = new VectorPath().MoveTo(8, 2).LineTo(36, 2).LineTo(42, 46).QuadTo(24, 40, 2, 48).Close();
        Blob(c, p, cape, 3f);
    }

    private static void DrawShell(VectorCanvas c)
    {
        Ellipse(c, 18, 20, 16, 18, Color.FromHex("#8A6A3A"), 3f);
        c.Stroke(VectorPath.RegularPolygon(18, 20, 8, 6), 2f, Ink.Shade(Color.FromHex("#8A6A3A"), 0.4f));
    }
}
