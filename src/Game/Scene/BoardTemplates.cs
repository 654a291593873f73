using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The templates of pieces, units, walls and effects, registered by resource path.</summary>
public static class BoardTemplates
{
    public const string AttackTipPath = "Prefabs/Wall/AttackTip";
    public const int TipMarkerCount = 30;

    private static readonly Color RimColour = new(0.96f, 0.96f, 0.92f);
    private static readonly Color TipColour = new(1f, 0.84f, 0.2f);
    private static readonly Color TileGlow = new(0.22f, 0.22f, 0.22f);

    /// <summary>Top of a unit's tile, where its soldier, tent or cannon stands.</summary>
    public const float TileTop = 1.6f;

    public static void Register(Resources resources)
    {
        resources.Register(CubePool.TemplatePath, BuildMainCube);
        resources.Register(BaseCubePool.TemplatePath, BuildBaseCube);
        resources.Register(CGamer.WallPath, BuildWall);
        resources.Register(AttackTipPath, BuildAttackTip);
        resources.Register(M_BaseCube.ExplosionPath, BuildExplosion);
        resources.Register(M_BaseCube.ShotPath, BuildShot);
        resources.Register(M_BaseCube.PuffPath, BuildPuff);
        resources.Register(M_BaseCube.ImpactPath, BuildImpact);
        resources.Register(M_BaseCube.SparkPath, BuildSpark);
        resources.Register(M_BaseCube.WallHitPath, BuildWallHit);
    }

    private static SceneObject BuildMainCube(World world)
    {
        var root = new SceneObject(world, "MainCube") { Layer = GameLayers.MainCube };
        var pick = root.AddComponent<BoxCollider>();
        pick.Center = new Vector3(0f, BoardLayout.UnitColliderCentreY, 0f);
        pick.Size = new Vector3(2f, BoardLayout.UnitColliderHeight, 2f);
        root.AddComponent<M_Cube>();
        return root;
    }

    private static SceneObject BuildBaseCube(World world)
    {
        var root = new SceneObject(world, "BaseCube") { Layer = GameLayers.BaseCube };
        // Room for the tile, four rims, character, tent, cannon, banner, markers and shot point: units are cloned by the hundred.
        root.Transform.EnsureChildCapacity(11);
        root.EnsureComponentCapacity(3);
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, BoardLayout.UnitColliderCentreY, 0f);
        body.Size = new Vector3(BoardLayout.UnitColliderWidth, BoardLayout.UnitColliderHeight, BoardLayout.UnitColliderWidth);
        root.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeAll;

        var standard = new Color(0.85f, 0.85f, 0.85f);
        // The tile glows a little, so it shows a paler shade of its owner's colour than the soldier standing on it.
        // It stands well above the grass: a raised block of its side's colour reads as a live unit even where
        // nothing stands on it.
        SceneKit.Mesh(root, "Tile", PrimitiveShape.Cube, new Vector3(0f, (BoardLayout.GroundY + TileTop) / 2f, 0f),
            new Vector3(1.84f, TileTop - BoardLayout.GroundY, 1.84f), standard, TileGlow);

        // Outline segments on the four top edges. Their boxes reach just past the cell's edge so that a
        // neighbour's facing segment touches them, while a neighbour's body stays out of reach.
        Segment(root, "Border_F", new Vector3(0f, 1.45f, 0.95f), new Vector3(1.7f, 0.2f, 0.1f), new Vector3(0f, RimLift, -0.04f), new Vector3(1.9f, 0.12f, 0.14f));
        Segment(root, "Border_B", new Vector3(0f, 1.45f, -0.95f), new Vector3(1.7f, 0.2f, 0.1f), new Vector3(0f, RimLift, 0.04f), new Vector3(1.9f, 0.12f, 0.14f));
        Segment(root, "Border_R", new Vector3(0.95f, 1.45f, 0f), new Vector3(0.1f, 0.2f, 1.7f), new Vector3(-0.04f, RimLift, 0f), new Vector3(0.14f, 0.12f, 1.9f));
        Segment(root, "Border_L", new Vector3(-0.95f, 1.45f, 0f), new Vector3(0.1f, 0.2f, 1.7f), new Vector3(0.04f, RimLift, 0f), new Vector3(0.14f, 0.12f, 1.9f));

        var character = SceneKit.Child(root, "Character", Vector3.Zero);
        var soldier = SceneKit.Child(character, "Soldier", new Vector3(0f, TileTop, 0f));
        soldier.EnsureComponentCapacity(2);
        soldier.AddComponent<Animator>();
        var figure = soldier.AddComponent<CharacterBody>();
        figure.Height = 2.6f;
        figure.Material.Color = standard;
        figure.PoseSelector = SoldierPose;

        var tent = SceneKit.Child(root, "Tent", new Vector3(0f, TileTop, 0f));
        SceneKit.Mesh(tent, "Canvas", PrimitiveShape.Cone, new Vector3(0f, 0.55f, 0f), new Vector3(1.4f, 1.1f, 1.4f), new Color(0.93f, 0.86f, 0.66f));
        SceneKit.Mesh(tent, "Door", PrimitiveShape.Cube, new Vector3(0f, 0.25f, 0.45f), new Vector3(0.3f, 0.5f, 0.2f), new Color(0.35f, 0.25f, 0.15f));
        tent.SetActive(false);

        var canon = SceneKit.Child(root, "Canon", new Vector3(0f, TileTop, 0f));
        SceneKit.Mesh(canon, "Carriage", PrimitiveShape.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 0.3f, 0.9f), new Color(0.45f, 0.3f, 0.18f));
        var barrel = SceneKit.Mesh(canon, "Barrel", PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0.2f), new Vector3(0.3f, 1.1f, 0.3f), new Color(0.22f, 0.22f, 0.25f));
        barrel.Transform.LocalRotation = PortableMath.FromYawPitchRoll(0f, 70f * MathUtil.Deg2Rad, 0f);
        foreach (var side in new[] { -0.42f, 0.42f })
        {
            var wheel = SceneKit.Mesh(canon, "Wheel", PrimitiveShape.Cylinder, new Vector3(side, 0.25f, -0.05f), new Vector3(0.5f, 0.1f, 0.5f), new Color(0.15f, 0.12f, 0.1f));
            wheel.Transform.LocalRotation = PortableMath.FromYawPitchRoll(0f, 0f, 90f * MathUtil.Deg2Rad);
        }
        canon.SetActive(false);

        // A cell without a soldier flies its side's banner, so that it reads as a fighting member of its side.
        var banner = SceneKit.Child(root, "Banner", new Vector3(-0.55f, TileTop, -0.55f));
        SceneKit.Mesh(banner, "Pole", PrimitiveShape.Cube, new Vector3(0f, 1.1f, 0f), new Vector3(0.14f, 2.2f, 0.14f), standard);
        // The unit leans it towards the camera when it shows it (M_BaseCube.BannerLean).
        SceneKit.Mesh(banner, "Flag", PrimitiveShape.Cube, new Vector3(0.52f, 1.85f, 0f), new Vector3(1f, 0.72f, 0.1f), standard);
        banner.SetActive(false);

        // Tip markers lie on the ground along the lane while the piece is held at height 3.
        var loosePos = SceneKit.Child(root, "LoosePos", Vector3.Zero);
        loosePos.Transform.EnsureChildCapacity(TipMarkerCount);
        for (var i = 0; i < TipMarkerCount; i++)
        {
            var marker = SceneKit.Mesh(loosePos, "Tip", PrimitiveShape.Cube, new Vector3(0f, BoardLayout.GroundY + 0.06f - 3f, 1f + i),
                new Vector3(0.45f, 0.05f, 0.45f), TipColour, TipColour * 0.6f);
            marker.GameObject.SetActive(false);
        }
        loosePos.SetActive(false);

        var shot = SceneKit.Child(root, "ShotPoint", new Vector3(0f, TileTop + 0.5f, 1f));

        var unit = root.AddComponent<M_BaseCube>();
        unit._Character = character;
        unit._Tent = tent;
        unit._Canon = canon;
        unit.Banner = banner;
        unit._LoosePos = loosePos;
        unit.ButtlePos = shot.Transform;
        unit._StandradMaterials.Color = standard;
        return root;
    }

    // The outline segments' colliders stay at the height the contacts were tuned at; only what they draw
    // rises to the tile's top edge.
    private const float RimLift = TileTop - 1.45f + 0.02f;

    /// <summary>
    /// The box sits on the segment and the visible bar on a child, so the two can differ: the bar
    /// lies 0.04 inwards and is 1.9 long against the box's 1.7, which closes the outline at the
    /// corners without making the boxes touch.
    /// </summary>
    private static void Segment(SceneObject unit, string name, Vector3 pos, Vector3 size, Vector3 visualOffset, Vector3 visualScale)
    {
        var seg = SceneKit.Child(unit, name, pos);
        seg.Layer = GameLayers.Border;
        seg.EnsureComponentCapacity(2);
        seg.AddComponent<BoxCollider>().Size = size;
        var judge = seg.AddComponent<M_BorderJudge>();
        judge._MeshRender = SceneKit.Mesh(seg, "Palm B", PrimitiveShape.Cube, visualOffset, visualScale, RimColour);
    }

    /// <summary>
    /// Dance wins over State: with Dance set and State 2 the result is Dance, not Shoot. A State
    /// other than 1 or 2 gives Stand.
    /// </summary>
    public static CharacterPose SoldierPose(Animator a)
    {
        if (a.GetBool("Dance")) return CharacterPose.Dance;
        return a.GetInteger("State") switch
        {
            2 => CharacterPose.Shoot,
            1 => CharacterPose.Walk,
            _ => CharacterPose.Stand,
        };
    }

    private static SceneObject BuildWall(World world)
    {
        var root = new SceneObject(world, "Wall") { Tag = "Wall", Layer = GameLayers.Wall };
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 2.6f, 0f);
        collider.Size = new Vector3(25f, 3.2f, 1.6f);
        var stone = new Color(0.6f, 0.6f, 0.62f);
        SceneKit.Mesh(root, "Body", PrimitiveShape.Cube, new Vector3(0f, 2.3f, 0f), new Vector3(23f, 2.6f, 1.4f), stone);
        for (var x = -10; x <= 10; x += 2)
            SceneKit.Mesh(root, "Merlon", PrimitiveShape.Cube, new Vector3(x, 3.95f, 0f), new Vector3(1.1f, 0.7f, 1.4f), stone);
        foreach (var side in new[] { -12.4f, 12.4f })
        {
            SceneKit.Mesh(root, "Tower", PrimitiveShape.Cylinder, new Vector3(side, 2.8f, 0f), new Vector3(2.4f, 3.6f, 2.4f), stone);
            SceneKit.Mesh(root, "Roof", PrimitiveShape.Cone, new Vector3(side, 5.3f, 0f), new Vector3(2.9f, 1.4f, 2.9f), stone);
        }

        var canvasObj = SceneKit.Child(root, "WallCanvas", Vector3.Zero);
        canvasObj.Layer = GameLayers.UI;
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortingOrder = 1;
        var panel = SceneKit.Centered(canvasObj, "HpPanel", Vector2.Zero, new Vector2(220f, 30f), Vector2.Zero);
        SceneKit.Image(SceneKit.Rect(panel.GameObject, "Bg", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            new Color(0.08f, 0.08f, 0.1f, 0.85f), ImageShape.RoundedRectangle);
        var slider = SceneKit.Image(SceneKit.Rect(panel.GameObject, "Img_Slider", Vector2.Zero, Vector2.One, new Vector2(-8f, -8f), Vector2.Zero),
            new Color(0.3f, 0.85f, 0.35f), ImageShape.RoundedRectangle);
        slider.FillMethod = FillMethod.Horizontal;
        var live = SceneKit.Text(SceneKit.Rect(panel.GameObject, "Live", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "30", 22f, Color.White);

        var tip = world.Resources.Instantiate(AttackTipPath, panel.Transform)!;
        tip.Name = "AttackTip";
        tip.SetActive(false);

        var wall = root.AddComponent<M_Wall>();
        wall.Img_Slider = slider;
        wall.Live = live;
        wall.AttackTip = tip;
        wall._ShakeColor = new Color(1f, 0.95f, 0.85f);
        return root;
    }

    private static SceneObject BuildAttackTip(World world)
    {
        var root = new SceneObject(world, "AttackTip") { Layer = GameLayers.UI };
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(120f, 60f);
        // The plate comes first so that it is drawn under the number.
        var plate = SceneKit.Image(SceneKit.Centered(root, "Plate", new Vector2(0.5f, 0.5f), new Vector2(80f, 50f), Vector2.Zero),
            new Color(0.07f, 0.07f, 0.1f, 0.8f), ImageShape.RoundedRectangle);
        var label = SceneKit.Text(SceneKit.Rect(root, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "-1", 40f, new Color(1f, 0.88f, 0.25f));
        var follow = root.AddComponent<LabelPlate>();
        follow.Label = label;
        follow.Plate = plate;
        follow.Opacity = plate.Color.A;
        return root;
    }

    private static SceneObject BuildExplosion(World world)
    {
        var root = new SceneObject(world, "FlashExplosionRadial");
        SceneKit.Particles(root, new Color(1f, 0.55f, 0.15f), 44, 8f, 0.5f, 0.7f, 1f);
        SceneKit.Particles(SceneKit.Child(root, "Sparks", Vector3.Zero), new Color(1f, 0.95f, 0.6f), 24, 12f, 0.45f, 0.3f, 3f);
        SceneKit.Particles(SceneKit.Child(root, "Smoke", Vector3.Zero), new Color(0.45f, 0.45f, 0.45f), 14, 2.5f, 0.5f, 1.1f, -0.5f);
        return root;
    }

    // Dust thrown up where a beaten unit drops out of its piece.
    private static SceneObject BuildPuff(World world)
    {
        var root = new SceneObject(world, "FallPuff");
        var ps = SceneKit.Particles(root, new Color(0.9f, 0.9f, 0.9f), 26, 3f, 0.8f, 1.3f, -0.8f);
        ps.DirectionBias = new Vector3(0f, 0.6f, 0f);
        SceneKit.Particles(SceneKit.Child(root, "Dust", Vector3.Zero), new Color(0.95f, 0.92f, 0.85f), 16, 5f, 0.6f, 0.7f, 2f);
        return root;
    }

    // A white flash and a ring of sparks where two pieces met and fell apart.
    private static SceneObject BuildImpact(World world)
    {
        var root = new SceneObject(world, "ImpactBurst");
        var ring = SceneKit.Particles(root, new Color(1f, 1f, 0.9f), 36, 14f, 0.45f, 0.6f, 0f);
        ring.DirectionBias = new Vector3(0f, -0.4f, 0f);
        SceneKit.Particles(SceneKit.Child(root, "Core", Vector3.Zero), new Color(1f, 0.95f, 0.7f), 12, 2f, 0.4f, 2f, 0f);
        return root;
    }

    // Sparks and a little dust where two fighting units touch: the spot where the fight is.
    private static SceneObject BuildSpark(World world)
    {
        var root = new SceneObject(world, "ContactSpark");
        var sparks = SceneKit.Particles(root, new Color(1f, 0.95f, 0.6f), 24, 9f, 0.45f, 0.5f, 6f);
        sparks.DirectionBias = new Vector3(0f, 0.8f, 0f);
        SceneKit.Particles(SceneKit.Child(root, "Core", Vector3.Zero), new Color(1f, 1f, 0.9f), 6, 1.5f, 0.35f, 2.4f, 0f);
        var dust = SceneKit.Particles(SceneKit.Child(root, "Dust", new Vector3(0f, -0.5f, 0f)), new Color(0.95f, 0.92f, 0.85f), 10, 2.5f, 0.5f, 0.6f, -0.3f);
        dust.DirectionBias = new Vector3(0f, 0.2f, 0f);
        return root;
    }

    // Where a unit strikes a wall: a flash in the striker's colour and stone chips flying back off the wall.
    private static SceneObject BuildWallHit(World world)
    {
        var root = new SceneObject(world, "WallHit");
        SceneKit.Particles(root, new Color(1f, 0.85f, 0.5f), 14, 3f, 0.35f, 1.4f, 0f);
        var chips = SceneKit.Particles(SceneKit.Child(root, "Chips", Vector3.Zero), new Color(0.6f, 0.6f, 0.62f), 16, 8f, 0.5f, 0.35f, 9f);
        chips.DirectionBias = new Vector3(0f, 0.9f, 0f);
        SceneKit.Particles(SceneKit.Child(root, "Sparks", Vector3.Zero), new Color(1f, 0.95f, 0.6f), 12, 11f, 0.3f, 0.25f, 3f);
        return root;
    }

    private static SceneObject BuildShot(World world)
    {
        var root = new SceneObject(world, "BulletMeshFatFire");
        var ps = SceneKit.Particles(root, new Color(1f, 0.85f, 0.3f), 10, 4f, 0.2f, 0.25f, 0f);
        ps.DirectionBias = new Vector3(0f, 0.3f, 0f);
        var glow = new Color(1f, 0.8f, 0.3f);
        SceneKit.Mesh(root, "Bullet", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.35f), glow, glow);
        return root;
    }
}
