using Velzo.Engine.Rendering;

namespace Velzo.Scenes;

/// <summary>The stage of the code-built debug scenes: ambient light, a main camera, a sun and a floor, with the pools recycling.</summary>
public static class DebugStage
{
    public static void Build(World world, float fieldOfView, Vector3 cameraAt, Vector3 lookAt, Vector3 floorScale, Vector3 floorAt, string floorMaterial)
    {
        var rw = RenderWorld.Of(world);
        rw.Settings.AmbientSkyColor = new Color(0.45f, 0.48f, 0.55f);

        // Enemies placed here cast their skills as in a battle.
        global::Skill.SkillSystem.I.Init();
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.BackgroundColor = new Color(0.12f, 0.13f, 0.18f);
        camObj.Transform.Position = cameraAt;
        camObj.Transform.LookAt(lookAt);

        var sun = world.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathEx.Euler(55f, -35f, 0f);
        sun.Intensity = 0.9f;

        var floor = world.CreateObject("Floor");
        floor.Transform.LocalScale = floorScale;
        floor.Transform.Position = floorAt;
        var floorRenderer = floor.AddComponent<Renderer>();
        floorRenderer.SetPrimitive(PrimitiveShape.Plane);
        floorRenderer.SharedMaterial = new Material(floorMaterial, MaterialKind.Lit) { Color = new Color(0.3f, 0.34f, 0.32f) };

        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
    }
}
