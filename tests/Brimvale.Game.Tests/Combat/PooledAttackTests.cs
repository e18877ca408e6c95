/*
 * Spawns pooled templates, lets the copies end, spawns them again and checks that nothing of the
 * earlier life remains. The first tests follow one slash, arrow, popup or spark through two lives
 * and rely on UntilGone to put the copy back in the pool between them. Two further tests hand a
 * reused copy and a newly built one to FieldCompare. The last plays the same fight with pooling on
 * and off and compares text traces made by Snapshot, which agree only if both runs go the same
 * way.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Brimvale.Engine;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Tests.Combat;

/// <summary>
/// Attack objects, popups and sparks come from the world's pool once one has been destroyed: a
/// reused copy must play exactly like a fresh one.
/// </summary>
public class PooledAttackTests : DataFolderTest
{
    private static SpawnPool Pool(CombatWorld cw) => cw.World.GetSystem<SpawnPool>();

    /// <summary>Runs until the object is gone (destroyed or waiting in the pool).</summary>
    private static void UntilGone(CombatWorld cw, GameObject go, int maxFrames = 300)
    {
        // The frame limit turns an object that never ends into a failed assert instead of an
        // endless loop.
        for (int i = 0; i < maxFrames && go.Exists(); i++) cw.Frames();
        Assert.False(go.Exists());
        cw.Frames(); // a copy goes back to the pool at the end of its frame and is handed out from the next
    }

    /// <summary>
    /// The other tests assert that the second spawn returns the same object, which cannot hold for
    /// a template that does not pool. The name is passed as the message, so a failure says which
    /// template it was.
    /// </summary>
    [Fact]
    public void The_shipped_attack_popup_and_spark_templates_pool()
    {
        foreach (var name in new[] { "EnemySlash", "EnemyArrow", "ShadowBolt", "FrostNova", "DamagePopup", "HitSpark" })
            Assert.True(CombatWorld.Template(name).Pooled, name);
    }

    [Fact]
    public void A_reused_slash_hits_again_exactly_once_with_a_new_popup_and_spark()
    {
        using var cw = new CombatWorld(content: true);
        var player = cw.Body("Player", "Player", Vector3.Zero, 1000);
        player.GameObject.AddComponent<CharacterController>(); // a moving body, as the player's is: it finds the trigger
        var first = cw.Attack("EnemySlash", Vector3.Zero, "Enemy", null);
        CombatWorld.Fixed(first, 30);
        var slash = first.GameObject;
        cw.Frames(3);
        Assert.Equal(970, player.health);
        var firstPopup = cw.World.FindObjectOfType<DamagePopupC>()!;
        var firstSpark = cw.World.FindObjectOfType<ParticleBurst>()!;
        Assert.Equal("30", firstPopup.damage);
        // The slash, popup and spark must all be back in the pool before the second attack; one
        // still alive would force a new copy to be built and break the CopiesBuilt check at the
        // end.
        UntilGone(cw, slash);
        UntilGone(cw, firstPopup.GameObject);
        UntilGone(cw, firstSpark.GameObject);
        Assert.True(Pool(cw).SpareCount(CombatWorld.Template("EnemySlash")) >= 1);

        // Taken after the first life, so that any copy built during the second attack shows up as
        // a difference.
        int built = Pool(cw).CopiesBuilt;
        var again = cw.Attack("EnemySlash", Vector3.Zero, "Enemy", null);
        Assert.Same(slash, again.GameObject);
        Assert.True(again.penetrate); // the template's values are back
        CombatWorld.Fixed(again, 45);
        cw.Frames(3);
        // It rides its 0.2 s through the body: one hit, not a second for the contact of its first life.
        Assert.Equal(925, player.health);
        var popup = cw.World.FindObjectOfType<DamagePopupC>()!;
        Assert.Same(firstPopup, popup);
        Assert.Same(firstSpark, cw.World.FindObjectOfType<ParticleBurst>());
        Assert.Equal("45", popup.damage);
        Assert.Equal(BulletStatusC.Red, popup.fontStyle.textColor);
        // Running the slash to its end catches a late second hit: 1000 − 30 − 45 = 925 must still
        // stand when it is gone.
        UntilGone(cw, slash);
        Assert.Equal(925, player.health);
        Assert.Equal(built, Pool(cw).CopiesBuilt); // the popup and the spark came from the pool too
    }

    [Fact]
    public void A_non_penetrating_arrow_ends_on_its_hit_and_its_next_use_flies_and_hits_again()
    {
        using var cw = new CombatWorld(content: true);
        // The target stands 3 ahead, so the arrow has to fly before it hits, and a reused arrow
        // that kept its old position or had stopped moving would show.
        var target = cw.Body("Player", "Player", new Vector3(0, 0, 3), 1000);
        var arrow = cw.Attack("EnemyArrow", Vector3.Zero, "Enemy", null);
        CombatWorld.Fixed(arrow, 10);
        var go = arrow.GameObject;
        UntilGone(cw, go);
        Assert.Equal(990, target.health);

        var next = cw.Attack("EnemyArrow", Vector3.Zero, "Enemy", null);
        Assert.Same(go, next.GameObject);
        // Checked before any frame runs, because the arrow leaves its spawn point as soon as it
        // flies.
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        CombatWorld.Fixed(next, 10);
        // The delayed destroy of its first life (1.5 s) must not cut the second one short.
        UntilGone(cw, go);
        Assert.Equal(980, target.health);
    }

    [Fact]
    public void A_reused_popup_shows_its_new_number_in_the_template_colour_rising_from_the_start()
    {
        using var cw = new CombatWorld(content: true);
        var cam = cw.World.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1, -10);
        var popup = cw.World.Spawn(CombatWorld.Template("DamagePopup"), Vector3.Zero).GetComponent<DamagePopupC>()!;
        // Read before SetColor changes it, so it holds the template's own colour for the
        // comparison after reuse.
        var templateColour = popup.fontStyle.textColor;
        popup.damage = "12";
        popup.critical = true;
        popup.SetColor(BulletStatusC.Red);
        UntilGone(cw, popup.GameObject);

        var again = cw.World.Spawn(CombatWorld.Template("DamagePopup"), Vector3.Zero).GetComponent<DamagePopupC>()!;
        Assert.Same(popup, again);
        Assert.Equal(("", false, 50), (again.damage, again.critical, again.glide));
        Assert.Equal(templateColour, again.fontStyle.textColor);
        // Guards the check above: if the template were red itself, a leftover red from the first
        // life would go unnoticed.
        Assert.NotEqual(BulletStatusC.Red, templateColour);
        again.damage = "34";
        cw.Frames();
        // The draw list is read as well as the fields, because a popup could have its fields reset
        // and still draw cached text from its first life.
        var drawn = cw.World.GetSystem<Brimvale.Engine.Gui.GuiSystem>().DrawList.Commands.Select(c => c.Text).ToList();
        Assert.Contains("34", drawn);
        Assert.DoesNotContain("12", drawn);
        Assert.DoesNotContain(DamagePopupC.CriticalLabel, drawn);
    }

    [Fact]
    public void A_slash_that_rode_on_its_shooter_comes_back_at_the_scene_root_and_rides_its_next_shooter()
    {
        using var cw = new CombatWorld(content: true);
        var first = cw.Body("Orc", "Enemy", new Vector3(10, 0, 0));
        var second = cw.Body("Troll", "Enemy", new Vector3(-10, 0, 0));
        var slash = cw.Attack("EnemySlash", new Vector3(10, 0, 1), "Enemy", first.GameObject);
        // The slash takes its shooter as parent only once frames have run; right after the spawn
        // it is still at the scene root, as the second half asserts.
        cw.Frames(2);
        Assert.Same(first.Transform, slash.Transform.Parent);
        var go = slash.GameObject;
        UntilGone(cw, go);
        // A slash left under the orc would move, and could be destroyed, along with an object it
        // no longer belongs to.
        Assert.Equal(0, first.Transform.ChildCount);
        Assert.Null(slash.shooter); // waiting, it keeps nothing of its last fight reachable
        Assert.Null(slash.Transform.Parent);

        var again = cw.Attack("EnemySlash", new Vector3(-10, 0, 1), "Enemy", second.GameObject);
        Assert.Same(go, again.GameObject);
        Assert.Null(again.Transform.Parent);
        Assert.Same(cw.World.Scenes.Active, go.Scene);
        cw.Frames(2);
        Assert.Same(second.Transform, again.Transform.Parent);
        second.Transform.Position += new Vector3(0, 0, 5);
        // The slash started 1 ahead of the troll, so moving the troll by 5 puts it at Z = 1 + 5 =
        // 6. No frame runs in between: the parent link alone must carry it.
        Assert.Equal(new Vector3(-10, 0, 6), again.Transform.Position, new Vec3Close());
    }

    [Fact]
    public void A_spark_plays_its_burst_again_from_where_it_is_spawned_next()
    {
        using var cw = new CombatWorld(content: true);
        var spark = cw.World.Spawn(CombatWorld.Template("HitSpark"), new Vector3(1, 1, 1))!;
        cw.Frames(2);
        var burst = spark.GetComponent<ParticleBurst>()!;
        // Copied out now, because the same burst object is reused below and its particles are
        // replaced. Subtracting the spawn point leaves offsets that can be compared between the
        // two places.
        var firstLife = burst.Particles.ToArray().Select(p => p.Position - new Vector3(1, 1, 1)).ToArray();
        UntilGone(cw, spark);

        var again = cw.World.Spawn(CombatWorld.Template("HitSpark"), new Vector3(5, 1, 5))!;
        Assert.Same(spark, again);
        Assert.Equal(0, burst.AliveCount);
        // Both lives are sampled after two frames, so that the particles have the same age.
        cw.Frames(2);
        // Same count, same pattern (its own seed), around the new place.
        var secondLife = burst.Particles.ToArray().Select(p => p.Position - new Vector3(5, 1, 5)).ToArray();
        Assert.Equal(firstLife.Length, secondLife.Length);
        for (int i = 0; i < firstLife.Length; i++) Assert.Equal(firstLife[i], secondLife[i], new Vec3Close());
    }

    [Fact]
    public void Every_field_of_a_reused_copy_matches_a_fresh_copy_after_a_fight()
    {
        // A real fight mutates the copies; each reused one must equal a copy built fresh, field by field.
        using var fight = new GameRun(DataDir, "GamePlay", EmberKeep);
        PrepareFight(fight.World);
        fight.Frames(900);
        var pool = fight.World.GetSystem<SpawnPool>();
        // Without plenty of reuse the spare copies would have had little chance to pick up
        // leftover state, and the comparison would prove little.
        Assert.True(pool.CopiesReused > 50, $"only {pool.CopiesReused} reuses in the fight");
        using var fresh = new CombatWorld(content: true);
        // With the pool off, this world builds its copies new, which gives the reference side of
        // the comparison.
        fresh.World.GetSystem<SpawnPool>().Enabled = false;
        var library = fight.World.Content()!;
        var compared = new List<string>();
        foreach (var name in new[] { "EnemySlash", "EnemyArrow", "ShadowBolt", "FrostNova", "DamagePopup", "HitSpark" })
        {
            var template = library.GetTemplate(name)!;
            // With no spare waiting, Spawn would build a new copy and the test would compare new
            // with new. The superset check at the end makes sure that the slash, popup and spark
            // were not skipped this way.
            if (pool.SpareCount(template) == 0) continue;
            // Both copies get the same position, since FieldCompare also reports differences in
            // place.
            var reused = fight.World.Spawn(template, new Vector3(3, 4, 5))!;
            var built = fresh.World.Spawn(CombatWorld.Template(name), new Vector3(3, 4, 5))!;
            var differences = new List<string>();
            FieldCompare.Objects(reused, built, name, differences);
            Assert.True(differences.Count == 0, name + " differs:\n" + string.Join("\n", differences));
            compared.Add(name);
        }
        Assert.Superset(new HashSet<string> { "EnemySlash", "DamagePopup", "HitSpark" }, compared.ToHashSet());
    }

    /// <summary>
    /// Supplies one test case per template file whose template pools, so a newly added pooled
    /// template is covered without touching the test. Sorting by ordinal keeps the case order
    /// stable, as GetFiles promises none.
    /// </summary>
    public static TheoryData<string> PooledTemplates()
    {
        var data = new TheoryData<string>();
        var dir = GameBootstrap.FindContentDir(null)!;
        foreach (var file in Directory.GetFiles(Path.Combine(dir, "templates"), "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (CombatWorld.Template(name).Pooled) data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PooledTemplates))]
    public void Every_pooled_template_comes_back_from_a_life_of_hits_as_a_fresh_copy(string name)
    {
        // A life with something to hit on either side, then the next spawn against one built fresh.
        using var cw = new CombatWorld(content: true);
        // One target has each tag, so an attack finds something to hit whichever side it strikes.
        foreach (var (side, x) in new[] { ("Enemy", 0.5f), ("Player", -0.5f) })
        {
            var body = cw.Body(side + "Target", side, new Vector3(x, 0, 1), 1000);
            body.GameObject.AddComponent<CharacterController>();
        }
        var template = CombatWorld.Template(name);
        var first = cw.World.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Popups and sparks have no BulletStatusC, so the call is skipped for them.
        first.GetComponent<BulletStatusC>()?.Setting(10, 10, "Player", null);
        for (int i = 0; i < 240 && first.Exists(); i++) cw.Frames();
        // Anything still alive after 240 frames is destroyed by hand; the two frames that follow
        // let it reach the pool, without which the next spawn would not return the same object.
        if (first.Exists()) cw.World.Destroy(first);
        cw.Frames(2);

        var reused = cw.World.Spawn(template, new Vector3(3, 4, 5), Quaternion.Identity);
        Assert.Same(first, reused);
        using var fresh = new CombatWorld(content: true);
        fresh.World.GetSystem<SpawnPool>().Enabled = false;
        var built = fresh.World.Spawn(template, new Vector3(3, 4, 5), Quaternion.Identity);
        var differences = new List<string>();
        FieldCompare.Objects(reused, built, name, differences);
        Assert.True(differences.Count == 0, name + " differs:\n" + string.Join("\n", differences));
    }

    [Fact]
    public void The_ember_keep_fight_plays_the_same_with_pooling_on_and_off()
    {
        string Fight(bool pooling)
        {
            // Separate folders keep data saved by one run from reaching the other.
            var dir = Path.Combine(DataDir, pooling ? "on" : "off");
            Directory.CreateDirectory(dir);
            using var run = new GameRun(dir, "GamePlay", w => { EmberKeep(w); w.GetSystem<SpawnPool>().Enabled = pooling; });
            PrepareFight(run.World);
            var trace = new StringBuilder();
            for (int frame = 0; frame < 1500; frame++)
            {
                run.Frames(1);
                if (frame % 10 == 0) Snapshot(run.World, trace);
            }
            // One draw at the end compares the state of the random generator: an extra or missing
            // draw anywhere in the fight would shift this number even if the snapshots agree.
            trace.Append("random ").Append(run.World.Random.Range(0, int.MaxValue));
            // Confirms that the switch worked: the pooled run must have reused copies and the
            // other none. Otherwise equal traces would mean nothing.
            Assert.Equal(pooling, run.World.GetSystem<SpawnPool>().CopiesReused > 0);
            return trace.ToString();
        }

        string on = Fight(true), off = Fight(false);
        var a = on.Split('\n');
        var b = off.Split('\n');
        // Gives the index of the first differing line, or −1 if the shared length agrees, which is
        // why the lengths are compared too. A snapshot is one line per ten frames, so index 12
        // points to loop frame 120.
        int first = Enumerable.Range(0, Math.Min(a.Length, b.Length)).FirstOrDefault(i => a[i] != b[i], -1);
        Assert.True(first < 0 && a.Length == b.Length, first < 0 ? "traces differ in length" : $"first difference at line {first}:\n on: {a[first]}\noff: {b[first]}");
    }

    private static void EmberKeep(GameWorld w)
    {
        w.Prefs.SetInt("level", 4);
        w.Prefs.SetInt("ClearLevels", 5);
    }

    /// <summary>As the fight benchmark: the player below the rampart with plenty of health, every enemy wounded so all of them chase.</summary>
    private static void PrepareFight(GameWorld world)
    {
        var host = new Brimvale.Engine.Hosting.HeadlessHost(world);
        host.Run(5);
        world.FindPath("Canvas/BriefingPanel")?.SetActive(false);
        world.Time.TimeScale = 1f;
        var player = world.FindPath("Player")!;
        var status = player.GetComponent<StatusC>()!;
        // Enough health to outlast the fight, so the enemies keep attacking to the end.
        status.maxHealth = status.health = 1_000_000;
        player.Transform.Position = new Vector3(0, 0, 15.5f);
        // The position must be given at once, before the first LateUpdate, or the player would be
        // pinned to the origin.
        player.AddComponent<StandStill>().at = player.Transform.Position;
        foreach (var ai in world.FindObjectsOfType<EnemyAi>())
        {
            var s = ai.GetComponent<StatusC>()!;
            s.health = s.maxHealth - 1;
        }
    }

    /// <summary>
    /// Writes one line, which the trace comparison relies on when it splits by line. Numbers use
    /// the invariant culture and fixed decimals, so the text does not depend on the machine's
    /// settings. Objects are listed in the order the world returns them, so a changed order also
    /// counts as a difference.
    /// </summary>
    private static void Snapshot(GameWorld world, StringBuilder into)
    {
        var inv = CultureInfo.InvariantCulture;
        into.Append(world.Time.FrameCount).Append(" player ").Append(world.FindPath("Player")!.GetComponent<StatusC>()!.health);
        foreach (var ai in world.FindObjectsOfType<EnemyAi>())
        {
            var p = ai.Transform.Position;
            into.Append(" | ").Append(ai.Name).Append(' ').Append(ai.followState)
                .Append(' ').Append(p.X.ToString("F4", inv)).Append(',').Append(p.Z.ToString("F4", inv));
        }
        foreach (var shot in world.FindObjectsOfType<BulletStatusC>())
            into.Append(" | shot ").Append(shot.Name).Append(' ').Append(shot.totalDamage).Append(' ').Append(shot.Transform.Position.X.ToString("F3", inv));
        foreach (var popup in world.FindObjectsOfType<DamagePopupC>())
            into.Append(" | pop ").Append(popup.damage).Append(' ').Append(popup.glide);
        into.Append('\n');
    }

    /// <summary>
    /// Puts the player back in LateUpdate, which undoes any push or movement from earlier in the
    /// frame.
    /// </summary>
    private sealed class StandStill : Component
    {
        public Vector3 at;
        protected override void LateUpdate() => Transform.Position = at;
    }

    /// <summary>
    /// Allows for rounding, since the same offset computed around different places can differ in
    /// its last digits. Vectors that count as equal must share a hash code, and with a tolerance
    /// only a constant guarantees that.
    /// </summary>
    private sealed class Vec3Close : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
