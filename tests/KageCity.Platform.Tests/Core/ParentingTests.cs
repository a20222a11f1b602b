using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Core;

public sealed class ParentingTests
{
    private sealed class Probe : Behaviour
    {
        public bool Woke;
        protected internal override void OnWake() => Woke = true;
    }

    [Fact]
    public void A_detached_object_put_under_a_live_object_wakes()
    {
        var engine = new Engine();
        var root = engine.ActiveScene.CreateObject("Root");
        engine.Run(1);

        var child = new SceneObject("Child");
        var probe = child.AddComponent<Probe>();
        child.Transform.SetParent(root.Transform, keepWorldPose: false);

        Assert.True(probe.Woke);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void A_copy_instantiated_under_a_live_parent_wakes()
    {
        var engine = new Engine();
        var parent = engine.ActiveScene.CreateObject("Parent");
        var template = new SceneObject("Template");
        template.AddComponent<Probe>();

        var copy = SceneObject.Instantiate(template, parent.Transform);

        Assert.True(copy.GetComponent<Probe>()!.IsActiveAndEnabled);
        Assert.False(template.GetComponent<Probe>()!.Woke);
    }
}
