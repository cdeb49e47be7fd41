/*
 * Builds a repeatable scene for measuring rendering and script cost at scale. Build makes the
 * world, camera and sun, then a grid of static shapes under one parent, then the walkers. A fixed
 * random seed and index arithmetic decide every colour, size and place, so each run measures the
 * same load. After that only Walker.OnUpdate moves anything, as the caller steps the returned
 * world; disposing that world is the caller's job too.
 */
using System.Numerics;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// A generated town-sized load: 5,000 static meshes (blocks, posts and, on layer 11, small props that are not
/// drawn beyond 35 units) and 500 movers walking circles in a few shared looks, seen from above at an angle.
/// </summary>
public static class StressWorld
{
    public const int Statics = 5000, Movers = 500, PropLayer = 11;

    public sealed class Walker : GameScript
    {
        public Vector3 Centre;
        public float Radius = 3f, Speed = 0.5f, Phase;
        protected internal override void OnUpdate()
        {
            // The angle comes from total time, not from a per-frame increment, so the path doesn't
            // depend on frame rate. Turning by -a keeps the local X axis pointing away from
            // Centre.
            float a = Phase + GameTime.time * Speed;
            Transform.LocalPosition = Centre + new Vector3(MathF.Cos(a) * Radius, 1f, MathF.Sin(a) * Radius);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
        }
    }

    /// <summary>
    /// A mistyped colour throws and stops the build, so it can't quietly change the load.
    /// </summary>
    static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : throw new FormatException(s);

    public static World Build(IPlatform platform)
    {
        var world = new World(platform);
        var cam = new SceneObject("Main Camera", world) { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 28, -70);
        cam.Transform.Rotation = Rotation.Euler(22, 0, 0);
        var c = cam.AddComponent<Camera>();
        c.FarClip = 260f;
        c.FieldOfView = 55f;
        c.Background = new Color(0.62f, 0.76f, 0.88f, 1f);
        // The nearest props stand over 50 units from this camera, so the starting view leaves them
        // all out.
        c.SetLayerCullDistance(PropLayer, 35f);
        var sun = new SceneObject("Sun", world);
        sun.Transform.Rotation = Rotation.Euler(50, -30, 0);
        sun.AddComponent<Light>().Intensity = 0.8f;

        var palette = new[] { "#d9c7ad", "#cfe6e4", "#9fd0c9", "#e3efe9", "#f2b880", "#c87d5a", "#8fa3bf", "#b5c99a" }.Select(Hex).ToArray();
        var town = new SceneObject("Town", world) { IsStatic = true };
        // Cubes draw twice from this generator, other shapes once; an added or reordered draw
        // shifts every later colour and height.
        var rng = new Random(5000);
        // 100 × 50 plots two units apart.
        for (int i = 0; i < Statics; i++)
        {
            // Plot 257 has gx 57 and gz 2, which puts it at x 14, z -16.
            int gx = i % 100, gz = i / 100;
            var o = new SceneObject("S" + i, world);
            o.Transform.SetParent(town.Transform, keepWorld: false);
            var r = o.AddComponent<MeshRenderer>();
            r.Color = palette[rng.Next(palette.Length)];
            var at = new Vector3((gx - 50) * 2f, 0, gz * 2f - 20f);
            switch (i % 5)
            {
                case 0:
                case 1:
                case 2:
                    // Height runs from 0.5 to 3; the centre is raised by half of it.
                    float h = 0.5f + (float)rng.NextDouble() * 2.5f;
                    r.Mesh = PrimitiveMesh.Cube;
                    o.Transform.LocalPosition = at + new Vector3(0, h * 0.5f, 0);
                    o.Transform.LocalScale = new Vector3(1.4f, h, 1.4f);
                    break;
                case 3:
                    r.Mesh = PrimitiveMesh.Cylinder;
                    o.Transform.LocalPosition = at + new Vector3(0.9f, 0.75f, 0.9f);
                    o.Transform.LocalScale = new Vector3(0.12f, 0.75f, 0.12f);
                    break;
                default:
                    o.Layer = PropLayer;
                    r.Mesh = PrimitiveMesh.Cone;
                    o.Transform.LocalPosition = at + new Vector3(-0.9f, 0.3f, 0.9f);
                    o.Transform.LocalScale = new Vector3(0.4f, 0.6f, 0.4f);
                    break;
            }
        }

        var looks = new[] { new Material("Coat") { Color = Hex("#3a6ea5") }, new Material("Dress") { Color = Hex("#c0504d") },
            new Material("Jacket") { Color = Hex("#6a8d3a") }, new Material("Scrubs") { Color = Hex("#4fb0a5") } };
        for (int i = 0; i < Movers; i++)
        {
            var o = new SceneObject("Walker" + i, world);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = i % 5 == 0 ? PrimitiveMesh.Sphere : PrimitiveMesh.Capsule;
            r.SharedMaterial = looks[i % looks.Length];
            o.Transform.LocalScale = new Vector3(0.5f);
            var w = o.AddComponent<Walker>();
            // Integer division gives 20 rows of 25: walker 37 is column 12, row 1, so x -4, z -10.
            w.Centre = new Vector3((i % 25 - 12.5f) * 8f, 0, (i / 25) * 5f - 15f);
            w.Radius = 1.5f + (i % 7) * 0.3f;
            w.Speed = 0.3f + (i % 11) * 0.05f;
            w.Phase = i * 0.7f;
        }
        return world;
    }
}
