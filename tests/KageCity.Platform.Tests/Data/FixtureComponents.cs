using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Data
{
    public enum ProbeMode { Idle, Patrol, Chase }

    [Flags]
    public enum ProbeSenses { None = 0, Sight = 1, Hearing = 2, Smell = 4 }

    /// <summary>A plain data record inside a component, as a level's wave list would be.</summary>
    public sealed class ProbeWave
    {
        public int Count;
        public float Delay;
        public SceneObject? Spawn;
    }

    public struct ProbeRange
    {
        public float Min;
        public float Max;
    }

    /// <summary>A component with one field of every kind scene data can set.</summary>
    public sealed class DataProbe : Behaviour
    {
        public float Speed;
        public int Count;
        public bool Armed;
        public string Label = "";
        public ProbeMode Mode;
        public ProbeSenses Senses;
        public Vector2 Size2;
        public Vector3 Offset;
        public Quaternion Turn = Quaternion.Identity;
        public Colour Tint;
        public Colour Shade;
        public List<int> Numbers = new();
        public float[] Weights = Array.Empty<float>();
        public SceneObject? Partner;
        public Transform? Anchor;
        public MeshRenderer? Renderer;
        public List<SceneObject> Crew = new();
        public SceneObject? Prefab;
        public ProbeWave[] Waves = Array.Empty<ProbeWave>();
        public ProbeRange Range;
        public readonly SceneEvent OnFire = new();
        public SceneEvent? OnSettable;

        public int Health { get; set; } = 100;
    }

    /// <summary>Where fixture event receivers write what they were called with, in order.</summary>
    public sealed class DataJournal : Behaviour
    {
        public List<string> Lines = new();
    }

    public sealed class DataEventReceiver : Behaviour
    {
        public DataJournal? Journal;

        public void Ping() => Journal!.Lines.Add($"{Name}.Ping");
        public void Hit(int damage) => Journal!.Lines.Add($"{Name}.Hit({damage})");
        public void Say(string text) => Journal!.Lines.Add($"{Name}.Say({text})");
        public void Aim(Vector3 at) => Journal!.Lines.Add($"{Name}.Aim({at.X},{at.Y},{at.Z})");
    }
}

// Two classes of one simple name: scene data must write their full names.
namespace KageCity.Platform.Tests.Data.Left
{
    public sealed class TwinProbe : Component { }
}

namespace KageCity.Platform.Tests.Data.Right
{
    public sealed class TwinProbe : Component { }
}
