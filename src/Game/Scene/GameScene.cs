using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The game's scene: camera, light, UI root with the input panel, the board's ground and guide grid, the
/// board controller with both players and their anchors, and the managers. What an editor would hold.
/// </summary>
public static class GameScene
{
    public static readonly Color GrassA = new(0.34f, 0.55f, 0.31f);
    public static readonly Color GrassB = new(0.3f, 0.5f, 0.28f);
    public static readonly Color GrassVerge = new(0.37f, 0.52f, 0.3f);

    /// <summary>Side of the grass around the board: what the camera sees of the ground in any window shape.</summary>
    public const float FieldSide = 500f;

    /// <summary>Registers the templates and builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Each object is made with this world; the managers' Instance shims read the ambient one, so it is current while the scene is built.
        using var current = world.MakeCurrent();
        GameLayers.Configure(world.Physics);
        BoardTemplates.Register(world.Resources);
        PanelTemplates.Register(world.Resources);
        MenuPanelTemplates.Register(world.Resources);

        using (world.BeginBatch())
        {
            var camera = BuildCamera(world);
            BuildLight(world);
            var (uiRoot, input) = BuildUIRoot(world, camera);
            _ = uiRoot;
            new SceneObject(world, "All_Cubes");
            new SceneObject(world, "All_BaseCubes");
            BuildGround(world);

            var control = BuildBoard(world, input);

            var gm = new SceneObject(world, "GameManager").AddComponent<GameManager>();
            gm.GameObject.AddComponent<PauseControl>();
            gm.GameObject.AddComponent<MenuFocus>();
            gm.GameControl = control;
            gm.Master_Gamer = control.Human_Gamer!.GetComponent<CGamer>();
            gm.AI_Gamer = control.AI_Gamer!.GetComponent<CGamer>();
            gm.LevelNum = 5;

            new SceneObject(world, "GameInit").AddComponent<GameInit>();
            new SceneObject(world, "CubeDataMgr").AddComponent<CubeDataMgr>().CubeTypeCount = 7;
            new SceneObject(world, "ParticlesMgr").AddComponent<ParticlesMgr>();
        }
    }

    private static Camera BuildCamera(World world)
    {
        var look = new SceneObject(world, "LookPoint");
        look.Transform.Position = BoardLayout.LookPoint;
        var o = new SceneObject(world, "Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = BoardLayout.CameraPosition;
        o.Transform.LookAt(BoardLayout.LookPoint);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 52f;
        var framing = o.AddComponent<CameraFraming>();
        framing.FieldOfView = camera.FieldOfView;
        framing.LookPoint = look.Transform;
        framing.Apply();
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.92f);
        camera.FarClipPlane = 400f;
        o.AddComponent<CameraMgr>().LookPoint = look.Transform;
        return camera;
    }

    private static void BuildLight(World world)
    {
        var o = new SceneObject(world, "Directional Light");
        o.Transform.Position = new Vector3(-12f, 40f, -30f);
        o.Transform.LookAt(new Vector3(4f, 0f, 0f));
        var light = o.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.42f, 0.45f, 0.52f);
    }

    private static (SceneObject Root, Panel_Input Input) BuildUIRoot(World world, Camera camera)
    {
        var root = new SceneObject(world, "UIRoot") { Layer = GameLayers.UI };
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        canvas.WorldCamera = camera;
        var inputRect = Lanefall.Game.SceneKit.Rect(root, "Panel_Input", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Transparent, but it catches every press that no button takes.
        Lanefall.Game.SceneKit.Image(inputRect, Color.Clear, raycast: true);
        var input = inputRect.GameObject.AddComponent<Panel_Input>();
        return (root, input);
    }

    private static void BuildGround(World world)
    {
        var map = new SceneObject(world, "Map") { Layer = GameLayers.Map };
        var ground = map.AddComponent<BoxCollider>();
        ground.Center = new Vector3(0f, BoardLayout.GroundY - 0.5f, 0f);
        ground.Size = new Vector3(60f, 1f, 100f);
        // The grass reaches well past the ground's collider, so a wide or short window shows no edge of the world.
        SceneKit.Mesh(map, "Field", PrimitiveShape.Cube, new Vector3(0f, BoardLayout.GroundY - 0.5f, 0f), new Vector3(FieldSide, 1f, FieldSide), new Color(0.27f, 0.44f, 0.26f));
        // One stripe per lane, from wall to wall.
        for (var lane = 0; lane < 11; lane++)
        {
            var x = -10f + 2f * lane;
            SceneKit.Mesh(map, "Lane", PrimitiveShape.Plane, new Vector3(x, BoardLayout.GroundY + 0.01f, 0f), new Vector3(2f, 1f, 40f), lane % 2 == 0 ? GrassA : GrassB);
        }
        // A shape reaches a cell past its lane, so beyond the outermost lanes a verge keeps every launched piece on grass.
        var verge = BoardLayout.FieldHalfWidth - 11f;
        foreach (var side in new[] { -1f, 1f })
            SceneKit.Mesh(map, "Verge", PrimitiveShape.Plane, new Vector3(side * (11f + verge / 2f), BoardLayout.GroundY + 0.01f, 0f),
                new Vector3(verge, 1f, 40f), GrassVerge);
        SceneKit.Mesh(map, "Midline", PrimitiveShape.Plane, new Vector3(0f, BoardLayout.GroundY + 0.02f, 0f),
            new Vector3(2f * BoardLayout.FieldHalfWidth, 1f, 0.25f), new Color(0.85f, 0.88f, 0.8f));
        // The two wait areas behind the walls.
        SceneKit.Mesh(map, "HumanYard", PrimitiveShape.Plane, new Vector3(0f, BoardLayout.GroundY + 0.01f, -27f), new Vector3(26f, 1f, 11f), new Color(0.3f, 0.36f, 0.5f));
        SceneKit.Mesh(map, "AiYard", PrimitiveShape.Plane, new Vector3(0f, BoardLayout.GroundY + 0.01f, 27f), new Vector3(26f, 1f, 11f), new Color(0.5f, 0.32f, 0.3f));
    }

    private static GameControl BuildBoard(World world, Panel_Input input)
    {
        var boardObj = new SceneObject(world, "GameControl");
        var control = boardObj.AddComponent<GameControl>();
        control.Game_Allocation = GameAssets.GameAllocation(world);
        control.Human_Game_Data = GameAssets.HumanData(world);
        control.AI_Game_Data = GameAssets.AiData(world);

        var grid = new SceneObject(world, "Gridlines");
        grid.Transform.SetParent(boardObj.Transform);
        for (var i = 0; i < 21; i++)
        {
            var lineObj = new SceneObject(world, "GridLine");
            lineObj.Transform.SetParent(grid.Transform);
            var line = lineObj.AddComponent<LineRenderer>();
            line.Width = 0.1f;
            line.Color = new Color(1f, 1f, 1f, 0.75f);
            control.ALl_LineRender.Add(line);
        }
        control._Gridlines = grid;

        var humanObj = new SceneObject(world, "HumanGamer");
        humanObj.Transform.SetParent(boardObj.Transform);
        humanObj.Transform.Position = BoardLayout.HumanOrigin;
        var human = humanObj.AddComponent<HumanGamer>();
        humanObj.AddComponent<KeyboardHand>();
        Anchors(human, BoardLayout.HumanWaitPoint, BoardLayout.HumanLoosePoint, BoardLayout.HumanCreativePoint, BoardLayout.HumanUIPos);
        human._Gridlines = grid;
        human.InPut_Check = input;
        human.WaitChoiceTip = new SceneObject?[CGamer.SlotCount];
        var s = control.Game_Allocation.SpaceIn_WaitArea;
        for (var slot = 0; slot < CGamer.SlotCount; slot++)
        {
            var tip = new SceneObject(world, "WaitChoiceTip");
            tip.Transform.SetParent(humanObj.Transform);
            tip.Transform.Position = BoardLayout.HumanWaitPoint + new Vector3(s * (slot - 1), BoardLayout.GroundY + 0.03f, 0f);
            var glow = new Color(1f, 0.8f, 0.25f);
            Lanefall.Game.SceneKit.Mesh(tip, "Ring", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(5.5f, 0.04f, 5.5f), glow, glow * 0.5f);
            tip.SetActive(false);
            human.WaitChoiceTip[slot] = tip;
        }

        var aiObj = new SceneObject(world, "AIGamer");
        aiObj.Transform.SetParent(boardObj.Transform);
        aiObj.Transform.Position = BoardLayout.AiOrigin;
        aiObj.Transform.Rotation = BoardLayout.HalfTurn;
        var ai = aiObj.AddComponent<AIGamer>();
        Anchors(ai, BoardLayout.AiWaitPoint, BoardLayout.AiLoosePoint, BoardLayout.AiCreativePoint, BoardLayout.AiUIPos);
        ai.AIAllaction = GameAssets.AiAllocation(world);

        human.Refusal = BuildRefusedDrop(input.GameObject.Transform.Parent!.GameObject);

        human.M_Enemy = ai;
        ai.M_Enemy = human;
        control.Human_Gamer = humanObj;
        control.AI_Gamer = aiObj;
        return control;
    }

    // The red footprint of a refused drop (as many cells as the largest shape has) and its one-line reason.
    private static RefusedDrop BuildRefusedDrop(SceneObject uiRoot)
    {
        var o = new SceneObject(uiRoot.World, "RefusedDrop");
        var refusal = o.AddComponent<RefusedDrop>();
        var red = new Color(1f, 0.18f, 0.12f, 0.8f);
        refusal.Tiles = new SceneObject?[6];
        for (var i = 0; i < refusal.Tiles.Length; i++)
        {
            var tile = Lanefall.Game.SceneKit.Mesh(o, "RefusedCell", PrimitiveShape.Cube, Vector3.Zero, new Vector3(1.84f, 0.08f, 1.84f), red, red * 0.7f).GameObject;
            tile.SetActive(false);
            refusal.Tiles[i] = tile;
        }
        var label = Lanefall.Game.SceneKit.Text(Lanefall.Game.SceneKit.Centered(uiRoot, "Txt_Refused", Vector2.Zero, new Vector2(460f, 50f), Vector2.Zero),
            Strings.Get(RefusedDrop.OffTheField), 28f, new Color(1f, 0.55f, 0.45f));
        label.GameObject.SetActive(false);
        refusal.Label = label;
        return refusal;
    }

    /// <summary>A player's anchors; the formation anchor comes first, where the units of its formation are found.</summary>
    private static void Anchors(CGamer gamer, Vector3 waitPoint, Vector3 loosePoint, Vector3 creativePoint, Vector3 uiPos)
    {
        var t = gamer.Transform;
        SceneObject Anchor(string name)
        {
            var o = new SceneObject(gamer.World, name);
            o.Transform.SetParent(t, worldPositionStays: false);
            return o;
        }

        var front = Anchor("Front_Cubes_Put_Point");
        front.Transform.LocalPosition = BoardLayout.FormationLocal;
        var wait = Anchor("WaitChoice_Cube_Point");
        // Identity world rotation on both sides, so that a local x of the wait area is a world x.
        wait.Transform.Position = waitPoint;
        wait.Transform.Rotation = Quaternion.Identity;
        var loose = Anchor("Loose_Cubes_Point");
        loose.Transform.Position = loosePoint;
        var creative = Anchor("CubeCreativePoint");
        creative.Transform.Position = creativePoint;
        var ui = Anchor("UIPos");
        ui.Transform.Position = uiPos;

        gamer.Front_Cubes_Put_Point = front;
        gamer.WaitChoice_Cube_Point = wait;
        gamer.Loose_Cubes_Point = loose;
        gamer.CubeCreativePoint = creative;
        gamer.UIPos = ui;
    }
}
