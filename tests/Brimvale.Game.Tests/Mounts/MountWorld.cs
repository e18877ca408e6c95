/*
 * Builds the fixture for the mount tests: the constructor assembles the scene in code, runs two
 * frames and leaves the parts a test needs in properties. Time moves as a test calls Frames, which
 * steps the world through a headless host, and Dispose tears the world down.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Logging;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Mounts;

/// <summary>
/// A bare world with ground, a follow camera looking along +z, a player (status, attack, movement,
/// motor) at the origin and a mount with a seat 3 m ahead.
/// </summary>
internal sealed class MountWorld : IDisposable
{
    public MountWorld()
    {
        // Log has an initializer, and those run before the constructor body, so the sink exists by
        // the time it is passed here. The fixed seed keeps the world's random draws repeatable.
        World = new GameWorld(new GameWorldOptions { Seed = 1, LogSinks = [Log] });
        Host = new HeadlessHost(World);
        var ground = World.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 0.1f, 100f);

        var cam = World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        Follow = cam.AddComponent<ARPGcameraC>();
        cam.Transform.Position = new Vector3(0f, 2f, -4f);

        Player = World.CreateObject("Player");
        Player.Tag = "Player";
        var cc = Player.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        Player.AddComponent<StatusC>();
        Attack = Player.AddComponent<AttackTriggerC>();
        Player.AddComponent<PlayerInputControllerC>();
        Motor = Player.AddComponent<CharacterMotorC>();

        Mount = World.CreateObject("Horse");
        Mount.Tag = MountControllerC.MountTag;
        Mount.Transform.Position = new Vector3(0f, 0f, 3f);
        var seat = World.CreateObject("Seat", Mount.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var off = World.CreateObject("GetOffPoint", Mount.Transform);
        // With the mount at z = 3 this point lies at (-1.5, 0, 3) in the world, which is why a
        // rider who got off is expected at a negative X.
        off.Transform.LocalPosition = new Vector3(-1.5f, 0f, 0f);
        Controller = Mount.AddComponent<MountControllerC>();
        Controller.mountPoint = seat.Transform;
        // The seat serves as both the get-on position and the mount point, so no separate climbing
        // spot is needed.
        Controller.getOnPosition = seat.Transform;
        Controller.getOffPosition = off.Transform;
        Mount.AddComponent<CharacterMotorC>();
        Mount.AddComponent<CharacterController>().center = new Vector3(0f, 0.9f, 0f);
        Mount.AddComponent<Brimvale.Engine.Audio.AudioSource>();
        // Two frames let the new components start before a test touches them.
        Frames(2);
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public ARPGcameraC Follow { get; }
    public GameObject Player { get; }
    public AttackTriggerC Attack { get; }
    public CharacterMotorC Motor { get; }
    public GameObject Mount { get; }
    public MountControllerC Controller { get; }
    public GlobalConditions Conditions => World.Shared<GlobalConditions>();

    public void Frames(int n = 1) => Host.Run(n);

    public void Dispose() => World.Dispose();
}
