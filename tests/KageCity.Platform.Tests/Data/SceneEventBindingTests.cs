/*
 * Checks events written as lists of bindings in scene data, from loading to the calls they make.
 * The first test loads a scene into an engine, invokes two events and reads the result from a
 * journal that the receivers share. The second shows that a binding which could not be called is
 * refused when the scene is read, before anything is invoked.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Data;

namespace KageCity.Platform.Tests.Data;

public sealed class SceneEventBindingTests : IDisposable
{
    /// <summary>
    /// Both receivers write to the same DataJournal, so their calls end up in a single ordered
    /// list. The bindings switch between Beta and Alpha, which makes a call out of order visible.
    /// OnSettable starts as null in DataProbe, so loading has to supply the event as well as its
    /// binding.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Journal
            components: [DataJournal]
          - name: Alpha
            components:
              - DataEventReceiver: { Journal: Journal }
          - name: Beta
            components:
              - DataEventReceiver: { Journal: Journal }
          - name: Door
          - name: Button
            components:
              - DataProbe:
                  OnFire:
                    - { target: Beta, component: DataEventReceiver, method: Hit, arg: 3 }
                    - { target: Alpha, component: DataEventReceiver, method: Ping }
                    - { target: Door, component: SceneObject, method: SetActive, arg: false }
                    - { target: Alpha, component: DataEventReceiver, method: Say, arg: hello }
                    - { target: Beta, component: DataEventReceiver, method: Aim, arg: [1, 2, 3] }
                  OnSettable:
                    - { target: Alpha, component: DataEventReceiver, method: Hit, arg: 7 }
        """;

    private readonly FixtureContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_scene_event_calls_its_bindings_in_order_with_their_arguments()
    {
        content.Write("scenes/button.yaml", Scene);
        var engine = new Engine(new EngineOptions { Scenes = content.Catalog() });
        engine.LoadFileImmediately("scenes/button.yaml");
        engine.Frame(1.0 / 60);
        var probe = engine.Find("Button")!.GetComponent<DataProbe>()!;
        var journal = engine.Find("Journal")!.GetComponent<DataJournal>()!;

        probe.OnFire.Invoke();
        probe.OnSettable!.Invoke();

        // OnFire has five bindings but adds four lines, because SetActive on Door writes nothing
        // to the journal and is checked through ActiveSelf below.
        Assert.Equal(new[] { "Beta.Hit(3)", "Alpha.Ping", "Alpha.Say(hello)", "Beta.Aim(1,2,3)", "Alpha.Hit(7)" }, journal.Lines);
        Assert.False(engine.FindPath("Door")!.ActiveSelf);
        // Trouble that the engine only logs would not throw, so the log is searched too.
        Assert.DoesNotContain(engine.Log.Snapshot(), l => l.Level is LogLevel.Warning or LogLevel.Error or LogLevel.Exception);
    }

    /// <summary>
    /// An argument is required when the method takes one and must fit its type. A target that is an
    /// object and not a component accepts SetActive alone.
    /// </summary>
    [Theory]
    [InlineData("{ target: Alpha, component: DataEventReceiver, method: Jump }", "DataEventReceiver has no public method 'Jump'")]
    [InlineData("{ target: Alpha, component: DataEventReceiver, method: Hit }", "DataEventReceiver.Hit needs an arg:")]
    [InlineData("{ target: Door, component: SceneObject, method: Destroy }", "an object binding calls SetActive, not 'Destroy'")]
    [InlineData("{ target: Door, component: SceneObject, method: SetActive, arg: maybe }", "expected true or false")]
    [InlineData("{ target: Gone, component: DataEventReceiver, method: Ping }", "dangling reference: no object 'Gone'")]
    [InlineData("{ target: Alpha, component: Receiver, method: Ping }", "unknown component 'Receiver'")]
    [InlineData("{ target: Alpha, component: DataEventReceiver, method: Ping, when: now }", "unknown key 'when'")]
    public void A_binding_that_cannot_be_called_is_an_error_at_load(string binding, string words)
    {
        content.Write("scenes/button.yaml", $"""
            objects:
              - name: Alpha
                components: [DataEventReceiver]
              - name: Door
              - name: Button
                components:
                  - DataProbe:
                      OnFire:
                        - {binding}
            """);

        var error = Assert.Throws<SceneDataException>(() => content.Catalog().ReadScene("scenes/button.yaml"));

        // The index in OnFire[0] counts bindings from 0, while the line number counts from 1.
        Assert.StartsWith("content/scenes/button.yaml:9: Button: DataProbe.OnFire[0]: ", error.Message);
        Assert.Contains(words, error.Message);
    }
}
