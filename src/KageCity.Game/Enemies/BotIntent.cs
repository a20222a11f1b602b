using KageCity.Platform.Input;
using KageCity.Platform.Navigation;

namespace KageCity.Game.Enemies;

/// <summary>
/// What an enemy or civilian means to do this step, in the intent record the player's input fills: a move
/// towards the corner its navigation agent heads for, as a share of its run speed, and an attack while a
/// swing starts. The agent walks the body along its path; the record tells anyone watching (and the
/// character controller, for a bot that drives one) what the brain chose.
/// </summary>
internal static class BotIntent
{
    public static void Write(CharacterIntent intent, NavigationAgent? agent, bool attack)
    {
        if (agent is { IsActiveAndEnabled: true, HasPath: true, HasArrived: false, IsStopped: false })
        {
            intent.MoveToward(agent.SteeringTarget - agent.Transform.Position, agent.SpeedShare);
        }
        else
        {
            intent.Move = default;
        }
        intent.Attack.Set(attack);
    }
}
