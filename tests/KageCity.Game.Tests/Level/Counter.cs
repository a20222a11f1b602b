using KageCity.Platform.Core;

namespace KageCity.Game.Tests.Level;

/// <summary>Counts the calls a scene event makes to it.</summary>
public sealed class Counter : Behaviour
{
    public int Count { get; private set; }

    public void Add() => Count++;
}
