using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden.App
{
    /// <summary>A small lit room with a cabinet and a motor: shows the window layer working before the game has scenes.</summary>
    public static class DemoScene
    {
        public const string Name = "Demo";
        public static readonly Color CabinetGrey = Color.Rgb(150, 154, 160);

        /// <summary>Registers "Demo", and at build index 0 only while nothing else claims it.</summary>
        public static void Register(GameEngine engine)
        {
            engine.Scenes.Register(Name, engine.Scenes.HasBuildIndex(0) ? -1 : 0, Build);
        }

        public static void Build(Scene scene)
        {
            var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.backgroundColor = Color.Rgb(24, 28, 36);
            cam.fieldOfView = 55f;
            camGo.transform.position = new Vector3(0f, 2.2f, -6.5f);
            camGo.transform.LookAt(new Vector3(0f, 1f, 0f));

            Box("Floor", PrimitiveType.Cube, new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 12), Color.Rgb(86, 90, 84), 0.1f);
            Box("Back Wall", PrimitiveType.Cube, new Vector3(0, 2.5f, 4f), new Vector3(12, 5, 0.2f), Color.Rgb(190, 184, 168), 0.05f);
            Box("Left Wall", PrimitiveType.Cube, new Vector3(-5f, 2.5f, 0), new Vector3(0.2f, 5, 12), Color.Rgb(170, 166, 152), 0.05f);
            Box("Right Wall", PrimitiveType.Cube, new Vector3(5f, 2.5f, 0), new Vector3(0.2f, 5, 12), Color.Rgb(170, 166, 152), 0.05f);
            Box("Cabinet", PrimitiveType.Cube, new Vector3(-1.4f, 1.1f, 2.6f), new Vector3(1.6f, 2.2f, 0.8f), CabinetGrey, 0.5f);
            var warning = Box("Cabinet Label", PrimitiveType.Quad, new Vector3(-1.4f, 1.6f, 2.19f), new Vector3(0.5f, 0.3f, 1f), Color.Rgb(250, 200, 20), 0.2f);
            warning.GetComponent<MeshRenderer>()!.material.unlit = true;
            var motor = Box("Motor", PrimitiveType.Cylinder, new Vector3(1.6f, 0.5f, 1.8f), new Vector3(1f, 0.6f, 1f), Color.Rgb(40, 90, 160), 0.7f);
            motor.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, System.MathF.PI / 2);
            Box("Ball", PrimitiveType.Sphere, new Vector3(0.3f, 0.35f, 0.4f), new Vector3(0.7f, 0.7f, 0.7f), Color.Rgb(200, 60, 50), 0.9f);

            var sun = new SceneObject("Directional Light").AddComponent<Light>();
            sun.type = LightType.Directional;
            sun.intensity = 0.55f;
            sun.color = Color.Rgb(255, 244, 230);
            sun.transform.rotation = MathUtil.LookRotation(new Vector3(0.4f, -1f, 0.6f));

            var spot = new SceneObject("Cabinet Spot").AddComponent<Light>();
            spot.type = LightType.Spot;
            spot.intensity = 1.6f;
            spot.range = 9f;
            spot.spotAngle = 40f;
            spot.color = Color.Rgb(255, 236, 200);
            spot.transform.position = new Vector3(-1.4f, 4.2f, 0.2f);
            spot.transform.LookAt(new Vector3(-1.4f, 1.2f, 2.6f));

            var flashGo = new SceneObject("Arc Flash");
            flashGo.transform.position = new Vector3(-1.4f, 1.2f, 2.1f);
            var flash = flashGo.AddComponent<ParticleSystem>();
            flash.preset = ParticlePreset.ArcFlash;
            flash.playOnAwake = false;
            flashGo.AddComponent<DemoControls>().flash = flash;
        }

        private static SceneObject Box(string name, PrimitiveType type, Vector3 pos, Vector3 scale, Color c, float smoothness)
        {
            var go = SceneObject.CreatePrimitive(type, name);
            go.transform.position = pos;
            go.transform.localScale = scale;
            var m = go.GetComponent<MeshRenderer>()!.material;
            m.color = c;
            m.smoothness = smoothness;
            return go;
        }
    }

    /// <summary>Space sets off the arc flash.</summary>
    public sealed class DemoControls : Behaviour
    {
        public ParticleSystem? flash;

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Space) && flash != null) flash.Play();
        }
    }
}
