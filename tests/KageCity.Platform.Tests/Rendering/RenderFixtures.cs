/*
 * Extension methods that put objects, cameras and meshes into an engine's active scene and collect
 * what a camera would draw. CameraAt and Mesh both build on Object, so name, layer and position
 * are handled in one place.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Rendering;

/// <summary>Small scenes for the drawing tests, built in a fresh engine without a window.</summary>
internal static class RenderFixtures
{
    public static SceneObject Object(this Engine engine, string name, Vector3 position, string layer = "Default")
    {
        var obj = engine.ActiveScene.CreateObject(name);
        obj.LayerName = layer;
        obj.Transform.Position = position;
        return obj;
    }

    public static Camera CameraAt(this Engine engine, string name, Vector3 position, Vector3 lookAt, float depth = 0f)
    {
        var obj = engine.Object(name, position);
        // The position is already set by Object; LookAt derives its direction from it, so turning
        // first would aim from the wrong place.
        obj.Transform.LookAt(lookAt);
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    public static MeshRenderer Mesh(this Engine engine, string name, Vector3 position, Colour colour, bool isStatic = false, string layer = "Default", PrimitiveShape shape = PrimitiveShape.Box)
    {
        var obj = engine.Object(name, position, layer);
        // Shape, colour and the static flag are set before the renderer is added, so they are in
        // place when it joins the scene.
        return obj.AddComponent(new MeshRenderer { Shape = shape, Colour = colour, Static = isStatic }) as MeshRenderer ?? throw new InvalidOperationException();
    }

    public static DrawList Seen(this Engine engine, Camera camera)
    {
        var list = new DrawList();
        // Collect fills the list it is given; a new one per call keeps results from different
        // cameras apart.
        engine.GetSystem<RenderWorld>().Collect(camera, camera.Aspect, list);
        return list;
    }
}
