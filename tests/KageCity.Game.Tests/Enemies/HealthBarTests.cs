/*
 * Checks that the bar over an enemy's head follows its health and is removed after death, by
 * hitting a template enemy and reading the bar's X scale.
 */
using KageCity.Game.Enemies;

namespace KageCity.Game.Tests.Enemies;

public sealed class HealthBarTests
{
    private const string Thug = """
          - template: templates/enemies/hand_to_hand.yaml
            name: Thug
            transform: { position: [0, 0, 8] }
        """;

    /// <summary>
    /// The length is the health left over the full 100: a hit of 25 leaves 75, so the bar's scale
    /// is 0.75.
    /// </summary>
    [Theory]
    [InlineData(25, 0.75f)]
    [InlineData(60, 0.4f)]
    [InlineData(99, 0.01f)]
    public void The_bar_over_an_enemys_head_shrinks_with_its_health_in_the_frame_of_the_hit(int damage, float length)
    {
        using var yard = new EnemyFixture(Thug);
        var bar = yard.Object("Thug/HealthBar/Bar").Transform;
        Assert.Equal(1f, bar.LocalScale.X);

        yard.Get<EnemyAI_Alternate>("Thug").GetHit(damage, false);
        yard.Frames(1);

        Assert.Equal(length, bar.LocalScale.X, 3);
        Assert.Equal(100, yard.Get<EnemyHealthBarScript>("Thug/HealthBar/Bar").maxHealth);
    }

    [Fact]
    public void The_bar_goes_once_the_enemy_is_dead()
    {
        using var yard = new EnemyFixture(Thug);

        yard.Get<EnemyAI_Alternate>("Thug").GetHit(100, false);
        yard.Frames(1);
        // In the frame of the lethal hit the bar still exists, at zero length; its removal is
        // checked 0.2 s later.
        Assert.Equal(0f, yard.Object("Thug/HealthBar/Bar").Transform.LocalScale.X);
        yard.Seconds(0.2);

        Assert.Null(yard.Engine.FindPath("Thug/HealthBar/Bar"));
    }
}
