/*
 * Builds the worlds map in two halves tied together by LevelMapDisplay: islands and a camera in
 * the 3D scene, labels and the new-world screen on the canvas. Build walks the Worlds table once,
 * and for each entry makes the island, its plate with particles, the matching canvas label and a
 * camera pose, then adds them to the display as one record. AddScenery fills an island from a
 * seeded random generator, and Piece makes each coloured mesh. Everything is left hidden at the
 * end; the display shows it when a new world opens.
 */
using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Screens;

/// <summary>
/// Builds the level map of worlds from primitives: an island per world along a line, each with its
/// scenery, a plate on a post and a camera pose looking down at it; the map camera over the main one;
/// the plates' labels and the new-world screen on the canvas.
/// </summary>
public static class LevelMapLayout
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>A world of the map: its name, the level index it opens at and its colours.</summary>
    public sealed record World(string Name, int FromLevel, Color Ground, Color Accent, Scenery Kind);

    /// <summary>
    /// Chooses the branch in AddScenery; a value without a branch there would give an island with
    /// just its road, lot and plate.
    /// </summary>
    public enum Scenery { Town, Desert, Harbour, Snow, Forest, Quarry }

    /// <summary>The first world is open from the start; each later one opens at a multiple of five.</summary>
    public static readonly IReadOnlyList<World> Worlds =
    [
        new("Green Valley", 0, new Color(0.36f, 0.62f, 0.3f), new Color(0.85f, 0.35f, 0.3f), Scenery.Town),
        new("Dusty Desert", 5, new Color(0.86f, 0.72f, 0.45f), new Color(0.45f, 0.6f, 0.3f), Scenery.Desert),
        new("Busy Harbour", 10, new Color(0.55f, 0.58f, 0.62f), new Color(0.2f, 0.45f, 0.8f), Scenery.Harbour),
        new("Frozen Pass", 15, new Color(0.92f, 0.95f, 0.98f), new Color(0.55f, 0.75f, 0.9f), Scenery.Snow),
        new("Deep Forest", 25, new Color(0.2f, 0.42f, 0.22f), new Color(0.45f, 0.3f, 0.18f), Scenery.Forest),
        new("Rocky Quarry", 35, new Color(0.6f, 0.5f, 0.42f), new Color(0.95f, 0.7f, 0.15f), Scenery.Quarry),
    ];

    /// <summary>
    /// Distance between island centres along x. The ground discs are 34 wide, so 12 units of sea
    /// remain between neighbours even before the sideways stagger.
    /// </summary>
    const float Spacing = 46f;
    static readonly Vector3 MapOrigin = new(4000f, 0f, 4000f);
    /// <summary>
    /// Pose of the camera relative to an island: 30 up and 40 back. Aimed at a point 2 above the
    /// island's centre, it looks down at about 35 degrees.
    /// </summary>
    static readonly Vector3 CameraOffset = new(0f, 30f, -40f);

    public static void Build(Transform canvas)
    {
        var container = new GameObject("LevelMap");
        // far from the level, so none of the level shows round the map's islands
        container.Transform.Position = MapOrigin;
        // Not a child of the container, so switching the container off doesn't affect the camera;
        // its Enabled flag has to be switched along with it.
        var cameraObject = new GameObject("LevelMapCamera");
        var cam = cameraObject.AddComponent<Camera>();
        cam.Depth = 1f;
        cam.FieldOfView = 62f;
        cam.FarClip = 600f;
        cam.Background = new Color(0.38f, 0.62f, 0.86f);

        // Centred at 2.5 spacings, x = 115, the middle of six islands at 0 to 230, so adding
        // worlds means moving and widening it. The ground discs reach from -1 to 0 in height, so a
        // sea at -0.6 leaves a low shore showing.
        Piece("Sea", container.Transform, PrimitiveMesh.Plane, new Vector3(Spacing * 2.5f, -0.6f, 0f),
            new Vector3(Spacing * 9f, 1f, 160f), new Color(0.18f, 0.46f, 0.7f));

        var labelRoot = Fill("LevelMapLabels", canvas).GameObject;
        // The display sits on its own object beside the labels, so hiding the labels or the
        // container never switches off the component that must show them again.
        var map = Fill(nameof(LevelMapDisplay), canvas).GameObject.AddComponent<LevelMapDisplay>();
        for (int i = 0; i < Worlds.Count; i++)
        {
            var w = Worlds[i];
            // Every second island is pushed 12 units back: world 3 stands at (138, 0, 12). The
            // same index also seeds its scenery and names its label.
            var centre = new Vector3(i * Spacing, 0f, (i % 2 == 0 ? 0f : 12f));
            var island = new GameObject(w.Name, container.Transform);
            island.Transform.LocalPosition = centre;
            Piece("Ground", island.Transform, PrimitiveMesh.Cylinder, new Vector3(0f, -0.5f, 0f), new Vector3(34f, 1f, 34f), w.Ground);
            // Road and lot are thin slabs whose tops lie just above the ground's top at 0; level
            // with it, the surfaces would flicker against each other.
            Piece("Road", island.Transform, PrimitiveMesh.Box, new Vector3(0f, 0.02f, 0f), new Vector3(4f, 0.05f, 30f), new Color(0.22f, 0.22f, 0.25f));
            Piece("Lot", island.Transform, PrimitiveMesh.Box, new Vector3(7f, 0.02f, -4f), new Vector3(8f, 0.05f, 6f), new Color(0.3f, 0.3f, 0.33f));
            AddScenery(island.Transform, w, i);

            Piece("PlatePost", island.Transform, PrimitiveMesh.Cylinder, new Vector3(-5f, 3f, 5f), new Vector3(0.4f, 6f, 0.4f), new Color(0.4f, 0.3f, 0.2f));
            // The plate is an unscaled parent for the stretched board mesh, so the particles
            // placed under it don't inherit the board's 8 by 3 by 0.4 scale. The post ends at 6
            // and the board starts at 5.5, so they join without a gap.
            var board = new GameObject("Plate", island.Transform);
            board.Transform.LocalPosition = new Vector3(-5f, 7f, 5f);
            Piece("Board", board.Transform, PrimitiveMesh.Box, Vector3.Zero, new Vector3(8f, 3f, 0.4f), w.Accent);
            var info = board.AddComponent<UiWorldInfoDisplay>();
            info.board = board.Transform;
            info.view = cam;

            var sparkle = new GameObject("UnlockParticles", board.Transform).AddComponent<ParticleEmitter>();
            // A short, dense burst: 220 per second over 0.4 seconds is about 88 particles.
            sparkle.Duration = 0.4f;
            sparkle.RateOverTime = 220f;
            sparkle.Lifetime = new FloatRange(0.8f, 1.4f);
            sparkle.Speed = new FloatRange(4f, 8f);
            sparkle.Size = new FloatRange(0.3f, 0.6f);
            sparkle.StartColor = new Color(1f, 0.85f, 0.25f);
            sparkle.GravityModifier = 0.5f;
            sparkle.Shape = EmitterShape.Sphere;
            sparkle.ShapeRadius = 2f;
            // Simulated in world space, so particles already in the air don't follow the plate if
            // it moves.
            sparkle.Space = SimulationSpace.World;
            info.unlockParticles = sparkle;

            // the labels: the name on top, the lock plate (the number's parent) under it
            var holder = Rect("Plate" + i, labelRoot.Transform, Centre, Vector2.Zero, new Vector2(560f, 230f));
            Image("NameBack", holder, Centre, new Vector2(0f, 50f), new Vector2(560f, 110f), new Color(0.08f, 0.1f, 0.16f, 0.85f));
            var title = Label("Title", holder, Centre, new Vector2(0f, 50f), new Vector2(540f, 100f), "", 56);
            title.FontStyle = FontStyle.Bold;
            var lockPlate = Rect("LockPlate", holder, Centre, new Vector2(0f, -55f), new Vector2(500f, 80f));
            // The red back is on the plate itself and the number is its child, so hiding the plate
            // takes both away. The info display is given only the number, so an extra object
            // between the two would change which one is its parent.
            lockPlate.GameObject.AddComponent<Image>().Color = new Color(0.75f, 0.18f, 0.15f, 0.95f);
            var number = Label("LevelNumber", lockPlate, Centre, Vector2.Zero, new Vector2(480f, 76f), "", 42);
            number.FontStyle = FontStyle.Bold;
            info.title = title;
            info.levelNumber = number;

            var pose = new GameObject("CamTarget", island.Transform);
            pose.Transform.LocalPosition = CameraOffset;
            // Uses the island's world position because LookAt works in world space; the local
            // centre would aim back towards the scene's origin, far from the map.
            pose.Transform.LookAt(island.Transform.Position + new Vector3(0f, 2f, 0f));
            // The records must stay in rising FromLevel order, since the display keeps the last
            // match as it walks the list. At level index 10 it finds Busy Harbour as opened (10 <=
            // 10) and Dusty Desert as the one before (5 < 10).
            map.levelDisplays.Add(new LevelMapDisplay.LevelDisplay { displayName = w.Name, fromLevel = w.FromLevel, infoDisplay = info, camTarget = pose.Transform });
        }
        // Set only after the component was added, so its Awake may already have run with these
        // fields null and hidden nothing. That is why the container, labels and camera are
        // switched off by hand below.
        map.cam = cam;
        map.levelContainer = container;
        map.labels = labelRoot;
        container.SetActive(false);
        labelRoot.SetActive(false);
        cam.Enabled = false;

        NewWorldScreen(canvas);
    }

    /// <summary>
    /// Builds the card that announces the opened world, in the same inactive, fill, activate order.
    /// The world's name is left empty for the screen's Show.
    /// </summary>
    static void NewWorldScreen(Transform canvas)
    {
        var screenObject = Fill(nameof(UINewWorldUnlock), canvas).GameObject;
        screenObject.SetActive(false);
        var panel = Panel("NewWorldPanel", screenObject.Transform, new Color(0f, 0f, 0f, 0.25f));
        // its foot clear of the banner strip, so the card and its button are never cut by it
        const float cardHeight = 620f;
        // The position is that of the card's middle, hence the half height: with a banner of 100
        // the middle is at 440 and the foot at 130.
        var card = Rect("Card", panel.Transform, Bottom, new Vector2(0f, Platform.Mediation.BannerArea.Height + 30f + cardHeight / 2f),
            new Vector2(960f, cardHeight));
        card.GameObject.AddComponent<Image>().Color = new Color(0.06f, 0.09f, 0.15f, 0.92f);
        Label("Heading", card, Centre, new Vector2(0f, 200f), new Vector2(940f, 110f), "NEW WORLD UNLOCKED", 60).FontStyle = FontStyle.Bold;
        var name = Label("WorldName", card, Centre, new Vector2(0f, 60f), new Vector2(900f, 120f), "", 88, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f));
        name.FontStyle = FontStyle.Bold;
        var screen = screenObject.AddComponent<UINewWorldUnlock>();
        // PLAY goes to the map display, which loads the next level, and does nothing if the
        // display is gone.
        Button("Play", card, Centre, new Vector2(0f, -170f), new Vector2(560f, 160f), "PLAY", new Color(0.2f, 0.72f, 0.32f),
            static () => LevelMapDisplay.instance.OrNull()?.OnClickNext());
        screen.panel = panel.GameObject;
        screen.worldName = name;
        screenObject.SetActive(true);
    }

    /// <summary>
    /// Tries nine spots in a 3 by 3 grid and puts one item of the world's kind on each spot that is
    /// free. The fixed seed gives an island the same scenery each time it is built.
    /// </summary>
    static void AddScenery(Transform island, World w, int seed)
    {
        var rng = new Random(seed * 7919 + 17);
        for (int k = 0; k < 9; k++)
        {
            // Column k % 3 and row k / 3, 9 units apart, each shifted by up to 1.5. For k = 5 that
            // is column 2, row 1: x from 7.5 to 10.5 and z from -1.5 to 1.5.
            float x = (k % 3 - 1) * 9f + (float)rng.NextDouble() * 3f - 1.5f;
            float z = (k / 3 - 1) * 9f + (float)rng.NextDouble() * 3f - 1.5f;
            // Keeps the road, the lot and the plate clear, with a margin round each. The middle
            // column always falls on the road, so at most six spots are used. Skipped spots draw
            // no size, so changing these limits also changes the sizes of later buildings and
            // rocks.
            if (MathF.Abs(x) < 3.5f || (x > 2f && x < 12f && z > -8f && z < 0f) || (x < -3f && x > -11f && z > 0f && z < 8f)) continue;
            var at = new Vector3(x, 0f, z);
            switch (w.Kind)
            {
                case Scenery.Town:
                case Scenery.Harbour:
                    // Town buildings are 3 to 9 high and harbour ones 3 to 6. Half the height is
                    // added to the position because the box is placed by its middle.
                    float h = 3f + (float)rng.NextDouble() * (w.Kind == Scenery.Harbour ? 3f : 6f);
                    Piece("Building", island, PrimitiveMesh.Box, at + new Vector3(0f, h / 2f, 0f), new Vector3(4f, h, 4f),
                        k % 2 == 0 ? w.Accent : new Color(0.85f, 0.82f, 0.75f));
                    if (w.Kind == Scenery.Harbour)
                        Piece("Container", island, PrimitiveMesh.Box, at + new Vector3(0f, h + 0.75f, 0f), new Vector3(2.4f, 1.5f, 5f), new Color(0.8f, 0.35f, 0.2f));
                    break;
                case Scenery.Desert:
                    Piece("Cactus", island, PrimitiveMesh.Cylinder, at + new Vector3(0f, 1.8f, 0f), new Vector3(0.8f, 3.6f, 0.8f), w.Accent);
                    Piece("Dune", island, PrimitiveMesh.Sphere, at + new Vector3(1.5f, -0.6f, 1f), new Vector3(5f, 2.4f, 4f), new Color(0.9f, 0.78f, 0.5f));
                    break;
                case Scenery.Snow:
                case Scenery.Forest:
                    // Both kinds of tree use fixed colours, so the accent of a snow or forest
                    // world shows only on its plate.
                    var trunk = new Color(0.4f, 0.28f, 0.16f);
                    Piece("Trunk", island, PrimitiveMesh.Cylinder, at + new Vector3(0f, 0.8f, 0f), new Vector3(0.6f, 1.6f, 0.6f), trunk);
                    Piece("Crown", island, PrimitiveMesh.Cone, at + new Vector3(0f, 3.4f, 0f), new Vector3(3f, 4f, 3f),
                        w.Kind == Scenery.Snow ? new Color(0.85f, 0.92f, 0.95f) : new Color(0.15f, 0.5f, 0.2f));
                    break;
                case Scenery.Quarry:
                    // The middle is at 0.3 of the height, which sinks the lowest fifth of the rock
                    // into the ground.
                    float r = 2f + (float)rng.NextDouble() * 2f;
                    Piece("Rock", island, PrimitiveMesh.Sphere, at + new Vector3(0f, r * 0.3f, 0f), new Vector3(r * 1.4f, r, r * 1.2f), new Color(0.5f, 0.45f, 0.4f));
                    if (k % 3 == 0) Piece("Digger", island, PrimitiveMesh.Box, at + new Vector3(0f, r + 0.7f, 0f), new Vector3(2f, 1.4f, 3f), w.Accent);
                    break;
            }
        }
    }

    /// <summary>
    /// Position and scale are local, so the sizes passed in hold only under an unscaled parent.
    /// </summary>
    static MeshRenderer Piece(string name, Transform parent, PrimitiveMesh mesh, Vector3 localPosition, Vector3 scale, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }
}
