/*
 * Builds a fixed outdoor level in code: ground and walls first, then props, the hero, goblins and
 * pickups, and last the two cameras. Build does this through one DemoBuilder, which creates the
 * objects detached and adds the root ones to the caller's list; House, Tree, Player and Enemy put
 * figures together from parts placed relative to their root. The hero has to exist before the
 * cameras, because both follow its transform. Many positions and sizes are literal numbers that
 * depend on one another, so moving one piece can mean moving its neighbours.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Demo;

/// <summary>
/// "Demo": a walled courtyard at noon with a hero, goblins, pickups, houses, trees, a campfire, a
/// pool, fog, a follow camera and a corner map; enough to see that the window draws a level.
/// </summary>
internal static class CourtyardScene
{
    private static readonly Color Grass = DemoBuilder.Hex("#5A8F3E"), Sand = DemoBuilder.Hex("#CDB27A"), Stone = DemoBuilder.Hex("#8E8A84");
    private static readonly Color Wood = DemoBuilder.Hex("#7A5230"), Leaf = DemoBuilder.Hex("#2F6B2A"), Fir = DemoBuilder.Hex("#24552E");
    private static readonly Color Hero = DemoBuilder.Hex("#2F6FE0"), Skin = DemoBuilder.Hex("#F0C8A0"), Steel = DemoBuilder.Hex("#C8D0D8");
    private static readonly Color Goblin = DemoBuilder.Hex("#C8382C"), Gold = DemoBuilder.Hex("#F2C230");

    public static void Build(GameWorld world, List<GameObject> roots)
    {
        var b = new DemoBuilder(world, roots);
        b.Settings(DemoBuilder.Hex("#5A6070"), DemoBuilder.Hex("#6FA3E8"), fog: true, DemoBuilder.Hex("#B4C4D4"), 0.022f);
        b.Sun(new Vector3(50f, -35f, 0f), DemoBuilder.Hex("#FFF4E0"), 1.05f);

        b.Solid("Ground", ShapeKind.Plane, new Vector3(0f, 0f, 0f), new Vector3(120f, 1f, 120f), Grass);
        b.Solid("Path NS", ShapeKind.Box, new Vector3(0f, 0.01f, 0f), new Vector3(3f, 0.04f, 30f), Sand);
        // This strip lies 0.002 higher than the other, so that their tops don't share a plane and
        // flicker where they cross at the centre.
        b.Solid("Path EW", ShapeKind.Box, new Vector3(0f, 0.012f, 0f), new Vector3(30f, 0.04f, 3f), Sand);

        // Walls with gates in the middle of each side.
        foreach (var (pos, size) in new[]
        {
            (new Vector3(-9f, 1.5f, 15f), new Vector3(12f, 3f, 1f)), (new Vector3(9f, 1.5f, 15f), new Vector3(12f, 3f, 1f)),
            (new Vector3(-9f, 1.5f, -15f), new Vector3(12f, 3f, 1f)), (new Vector3(9f, 1.5f, -15f), new Vector3(12f, 3f, 1f)),
            (new Vector3(15f, 1.5f, -9f), new Vector3(1f, 3f, 12f)), (new Vector3(15f, 1.5f, 9f), new Vector3(1f, 3f, 12f)),
            (new Vector3(-15f, 1.5f, -9f), new Vector3(1f, 3f, 12f)), (new Vector3(-15f, 1.5f, 9f), new Vector3(1f, 3f, 12f)),
        })
            b.Solid("Wall", ShapeKind.Box, pos, size, Stone);
        // The walls above are 12 long and centred 9 from the middle of their side, so they run
        // from 3 to 15: a gate 6 wide stays open and the outer ends meet in these corner towers.
        foreach (var x in new[] { -15f, 15f })
            foreach (var z in new[] { -15f, 15f })
            {
                var tower = b.Solid("Tower", ShapeKind.Cylinder, new Vector3(x, 2.5f, z), new Vector3(3f, 5f, 3f), Stone);
                b.Part(tower, "Roof", ShapeKind.Cone, new Vector3(0f, 0.75f, 0f), new Vector3(1.2f, 0.6f, 1.2f), DemoBuilder.Hex("#34508C"));
            }

        House(b, new Vector3(-9f, 0f, 8f), DemoBuilder.Hex("#E8DCC0"), DemoBuilder.Hex("#9C3B2A"));
        House(b, new Vector3(9f, 0f, 9f), DemoBuilder.Hex("#D8CCB0"), DemoBuilder.Hex("#6B3A7A"));
        House(b, new Vector3(-9f, 0f, -8f), DemoBuilder.Hex("#EEE4CC"), DemoBuilder.Hex("#3A6B5A"));

        // A fixed seed gives the same trees on each run. The draws are consumed in order, x before
        // z, so an extra call to rnd would shift the trees after it.
        var rnd = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            float a = i / 14f * MathF.PI * 2f;
            // Next(0, 6) gives 0 to 5, so the factor lies between 19 and 24, drawn separately for
            // x and z; at i = 0 the angle is 0 and the tree stands at x = 19 to 24, z = 0.
            var p = new Vector3(MathF.Cos(a) * (19f + rnd.Next(0, 6)), 0f, MathF.Sin(a) * (19f + rnd.Next(0, 6)));
            Tree(b, p, i % 3 == 0);
        }
        Tree(b, new Vector3(6f, 0f, -9f), false);
        Tree(b, new Vector3(11f, 0f, -4f), true);

        // The pool: see-through water over a sunk floor.
        b.Solid("Pool Floor", ShapeKind.Cylinder, new Vector3(7f, 0.02f, -8f), new Vector3(5f, 0.04f, 5f), DemoBuilder.Hex("#2A4C6A"));
        b.Solid("Pool Rim", ShapeKind.Cylinder, new Vector3(7f, 0.15f, -8f), new Vector3(5.6f, 0.3f, 5.6f), Stone);
        var water = new Material { Name = "Water", Color = DemoBuilder.Hex("#3C8CD8B0"), Emission = new Color(0.02f, 0.05f, 0.1f) };
        // The water is 0.06 thick around 0.33, so its underside at 0.3 meets the top of the rim,
        // and being 0.6 narrower it leaves a stone ring 0.3 wide in view. Its colour comes from
        // the material; the shape's own stays white.
        b.Solid("Water", ShapeKind.Cylinder, new Vector3(7f, 0.33f, -8f), new Vector3(5f, 0.06f, 5f), Color.White, material: water);

        // Campfire with a flickering burst and a warm light.
        var fire = b.Root("Campfire", new Vector3(-4f, 0f, 3f));
        b.Part(fire, "Log", ShapeKind.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 1.4f, 0.3f), Wood, new Vector3(0f, 0f, 90f));
        b.Part(fire, "Log", ShapeKind.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 1.4f, 0.3f), Wood, new Vector3(90f, 0f, 0f));
        var flame = new Material { Name = "Flame", Color = DemoBuilder.Hex("#FFB040"), Unlit = true };
        b.Part(fire, "Flame", ShapeKind.Cone, new Vector3(0f, 0.6f, 0f), new Vector3(0.7f, 0.9f, 0.7f), Color.White, material: flame);
        b.PointLight(fire, new Vector3(0f, 1.2f, 0f), DemoBuilder.Hex("#FF9A40"), 1.6f, 9f);
        var embers = b.Child(fire, "Embers", new Vector3(0f, 0.8f, 0f));
        var burst = embers.AddComponent<ParticleBurst>();
        burst.count = 6; burst.speed = 1.2f; burst.lifetime = 1.4f; burst.size = 0.12f; burst.gravity = -0.15f;
        burst.startColor = DemoBuilder.Hex("#FFD070"); burst.endColor = DemoBuilder.Hex("#FF402000");
        // DemoEmitter looks for the ParticleBurst on its own object and does nothing without one,
        // so both belong on embers. It plays on its first Update and then about every 0.25
        // seconds.
        embers.AddComponent<DemoEmitter>().interval = 0.25f;

        // A glowing crystal: unlit material.
        var crystal = b.Solid("Crystal", ShapeKind.Box, new Vector3(4f, 1.4f, 6f), new Vector3(0.8f, 0.8f, 0.8f), Color.White,
            new Vector3(45f, 0f, 45f), new Material { Name = "Crystal", Color = DemoBuilder.Hex("#7CF2FF"), Unlit = true });
        crystal.AddComponent<DemoSpin>().degreesPerSecond = new Vector3(0f, 60f, 0f);
        b.Solid("Plinth", ShapeKind.Cylinder, new Vector3(4f, 0.4f, 6f), new Vector3(1.2f, 0.8f, 1.2f), Stone);

        var hero = Player(b, new Vector3(0f, 0f, -2f));

        // The overlay's goal text says four goblins as a fixed string, so a change in this count
        // needs a change there too.
        var goblins = new[] { new Vector3(-6f, 0f, -3f), new Vector3(5f, 0f, 2f), new Vector3(-3f, 0f, 9f), new Vector3(10f, 0f, -1f) };
        for (int i = 0; i < goblins.Length; i++)
        {
            var g = Enemy(b, goblins[i], i);
            var patrol = g.AddComponent<DemoPatrol>();
            patrol.offset = i % 2 == 0 ? new Vector3(3f, 0f, 0f) : new Vector3(0f, 0f, 3f);
            patrol.period = 3.5f + i * 0.6f;
        }

        for (int i = 0; i < 6; i++)
        {
            // Six places 60 degrees apart on a circle of radius 7. The extra 0.4 radians puts the
            // first coin at about (6.4, 2.7) instead of (7, 0), the middle of the path.
            float a = i / 6f * MathF.PI * 2f + 0.4f;
            var coin = b.Solid("Coin", ShapeKind.Cylinder, new Vector3(MathF.Cos(a) * 7f, 0.8f, MathF.Sin(a) * 7f), new Vector3(0.7f, 0.12f, 0.7f),
                Color.White, new Vector3(90f, 0f, 0f), new Material { Name = "Gold", Color = Gold, Emission = new Color(0.12f, 0.09f, 0f) });
            // Turning the flat cylinder 90 degrees about X stood it on edge and made its own Z
            // axis vertical; the spin is given on Z, where the crystal has it on Y.
            var spin = coin.AddComponent<DemoSpin>();
            spin.degreesPerSecond = new Vector3(0f, 0f, 120f);
            spin.bobHeight = 0.2f;
        }
        var gem = b.Solid("Gem", ShapeKind.Sphere, new Vector3(-7f, 0.9f, 2f), new Vector3(0.6f, 0.9f, 0.6f), DemoBuilder.Hex("#B040F0"));
        gem.AddComponent<DemoSpin>().bobHeight = 0.25f;

        // This is the hero's start (0, 0, -2) plus DemoFollow's default offset (0, 9, -13), so the
        // camera begins at its goal and does not glide in. If the hero's start moves, this has to
        // move with it.
        var main = b.Camera("Main Camera", new Vector3(0f, 9f, -15f), new Vector3(30f, 0f, 0f), main: true);
        main.fieldOfView = 55f;
        main.farClipPlane = 300f;
        var follow = main.GameObject.AddComponent<DemoFollow>();
        follow.target = hero.Transform;

        var map = b.MinimapCamera(new Vector3(0f, 60f, -2f), 17f, DemoOverlay.MinimapRect, "#1E2A20");
        var mapFollow = map.GameObject.AddComponent<DemoFollow>();
        mapFollow.target = hero.Transform;
        mapFollow.offset = new Vector3(0f, 60f, 0f);
        // This camera keeps the straight-down turn that MinimapCamera gave it; looking at a target
        // right below would leave the turn about the view axis undefined.
        mapFollow.lookAt = false;
    }

    private static void House(DemoBuilder b, Vector3 at, Color walls, Color roof)
    {
        var h = b.Root("House", at);
        b.Part(h, "Walls", ShapeKind.Box, new Vector3(0f, 1.5f, 0f), new Vector3(5f, 3f, 4f), walls);
        // The underside is at 4.1 - 1.1 = 3, the top of the walls, and the roof overhangs them by
        // 0.7 on each side.
        b.Part(h, "Roof", ShapeKind.Cone, new Vector3(0f, 4.1f, 0f), new Vector3(6.4f, 2.2f, 5.4f), roof);
        // The wall face is at z = -2; door and window stand out from it by 0.04 so that they are
        // not lost in it. This is the side turned to the main camera.
        b.Part(h, "Door", ShapeKind.Box, new Vector3(0f, 0.9f, -2.01f), new Vector3(1f, 1.8f, 0.06f), Wood);
        b.Part(h, "Window", ShapeKind.Box, new Vector3(-1.5f, 1.9f, -2.01f), new Vector3(0.8f, 0.7f, 0.06f), DemoBuilder.Hex("#F8E080"),
            material: new Material { Name = "Lit window", Color = DemoBuilder.Hex("#F8E080"), Unlit = true });
    }

    private static void Tree(DemoBuilder b, Vector3 at, bool fir)
    {
        var t = b.Root("Tree", at);
        b.Part(t, "Trunk", ShapeKind.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 0.5f), Wood);
        if (fir) b.Part(t, "Crown", ShapeKind.Cone, new Vector3(0f, 3.4f, 0f), new Vector3(2.6f, 3.6f, 2.6f), Fir);
        else b.Part(t, "Crown", ShapeKind.Sphere, new Vector3(0f, 3.2f, 0f), new Vector3(2.8f, 2.6f, 2.8f), Leaf);
    }

    private static GameObject Player(DemoBuilder b, Vector3 at)
    {
        var p = b.Root("Player", at);
        p.Tag = "Player";
        b.Part(p, "Body", ShapeKind.Capsule, new Vector3(0f, 0.9f, 0f), new Vector3(0.8f, 1.8f, 0.8f), Hero);
        b.Part(p, "Head", ShapeKind.Sphere, new Vector3(0f, 2.05f, 0f), new Vector3(0.6f, 0.6f, 0.6f), Skin);
        b.Part(p, "Cape", ShapeKind.Box, new Vector3(0f, 1.2f, -0.42f), new Vector3(0.7f, 1.3f, 0.06f), DemoBuilder.Hex("#B02A3A"));
        // An empty pivot: blade, guard and sparks hang from it, so turning the one transform
        // handed to DemoPlayer swings them together.
        var arm = b.Child(p, "Sword Arm", new Vector3(0.55f, 1.2f, 0.1f));
        b.Part(arm, "Blade", ShapeKind.Box, new Vector3(0f, 0f, 0.7f), new Vector3(0.08f, 0.12f, 1.3f), Steel);
        b.Part(arm, "Guard", ShapeKind.Box, new Vector3(0f, 0f, 0.05f), new Vector3(0.4f, 0.08f, 0.08f), Gold);
        var tip = b.Child(arm, "Sparks", new Vector3(0f, 0f, 1.3f));
        var sparks = tip.AddComponent<ParticleBurst>();
        sparks.playOnStart = false; sparks.count = 24; sparks.speed = 4f; sparks.lifetime = 0.45f; sparks.size = 0.1f; sparks.gravity = 0.6f;
        var player = p.AddComponent<DemoPlayer>();
        player.sparks = sparks;
        player.sword = arm.Transform;
        b.Label(p, "Hero", DemoBuilder.Hex("#E0ECFF"), 2.75f);
        return p;
    }

    private static GameObject Enemy(DemoBuilder b, Vector3 at, int index)
    {
        var g = b.Root("Goblin " + (index + 1), at);
        g.Tag = "Enemy";
        b.Part(g, "Body", ShapeKind.Capsule, new Vector3(0f, 0.7f, 0f), new Vector3(0.9f, 1.4f, 0.9f), Goblin);
        b.Part(g, "Head", ShapeKind.Sphere, new Vector3(0f, 1.65f, 0f), new Vector3(0.7f, 0.6f, 0.7f), DemoBuilder.Hex("#7FA83A"));
        b.Part(g, "Hat", ShapeKind.Cone, new Vector3(0f, 2.15f, 0f), new Vector3(0.6f, 0.6f, 0.6f), DemoBuilder.Hex("#3A2A1A"));
        b.Part(g, "Club", ShapeKind.Cylinder, new Vector3(0.55f, 0.9f, 0.3f), new Vector3(0.18f, 1.1f, 0.18f), Wood, new Vector3(30f, 0f, 0f));
        // A height of 2.6 clears the tip of the hat, which ends at 2.15 + 0.3 = 2.45.
        b.Label(g, "Goblin", DemoBuilder.Hex("#FFB0A0"), 2.6f, 18f);
        return g;
    }
}
