/*
 * Pins the default controls: what each action reads, which keys and pad buttons the tables in
 * InputBindings hold, and that they do not clash. Several tests also compare those tables with the
 * controls table in the README, so a changed key has to be changed in both places. ControlsFile
 * finds the README by climbing from the test output folder, which means the tests must run from
 * inside the source tree.
 */
using KageCity.Platform.Input;

namespace KageCity.Platform.Tests.Input;

public sealed class BindingTests
{
    /// <summary>
    /// Two actions may read the same input, as LockOn and Strafe do, and DragBox and Roll. Single
    /// makes the test fail when an action is missing or listed twice.
    /// </summary>
    [Theory]
    [InlineData("Interact", InputName.A)]
    [InlineData("DragBox", InputName.B)]
    [InlineData("Attack", InputName.RB)]
    [InlineData("HeavyAttack", InputName.RT)]
    [InlineData("Defense", InputName.LB)]
    [InlineData("LockOn", InputName.RightStickClick)]
    [InlineData("Strafe", InputName.RightStickClick)]
    [InlineData("Jump", InputName.X)]
    [InlineData("Roll", InputName.B)]
    [InlineData("Crouch", InputName.Y)]
    [InlineData("Sprint", InputName.LeftStickClick)]
    public void Each_action_reads_its_default_input_and_is_used(string action, InputName input)
    {
        var binding = new ControllerBindings().All().Single(b => b.Name == action).Binding;

        Assert.Equal(input, binding.Input);
        Assert.True(binding.Use);
        Assert.False(binding.Options);
    }

    [Fact]
    public void The_bindings_come_in_the_controllers_order_with_their_tuning()
    {
        var bindings = new ControllerBindings();

        Assert.Equal(
            new[] { "Interact", "DragBox", "Attack", "HeavyAttack", "Defense", "LockOn", "Strafe", "Jump", "Roll", "Crouch", "Sprint" },
            bindings.All().Select(b => b.Name));
        Assert.True(bindings.Jump.JumpAirControl);
        Assert.Equal((4f, 0.55f, 30f, 1f), (bindings.Jump.JumpForward, bindings.Jump.JumpForce, bindings.Jump.StaminaCost, bindings.Jump.RecoveryDelay));
        Assert.Equal((25f, 2f), (bindings.Roll.StaminaCost, bindings.Roll.RecoveryDelay));
        Assert.True(bindings.Crouch.PressToCrouch);
        Assert.Equal((30f, 0.25f), (bindings.Sprint.StaminaCost, bindings.Sprint.RecoveryDelay));
    }

    [Fact]
    public void Input_names_keep_their_values()
    {
        // A number without a member prints as digits, so a removed or shifted name shows up in the
        // comparison. The values matter because the Buttons table is indexed by them.
        Assert.Equal(
            new[] { "A", "B", "X", "Y", "RB", "LB", "RT", "LT", "LeftStickClick", "RightStickClick", "Start", "Back" },
            Enumerable.Range(0, 12).Select(v => ((InputName)v).ToString()));
    }

    [Fact]
    public void Every_virtual_button_has_its_own_key_apart_from_movement_back_and_screenshot()
    {
        // Gathers the keys that are already taken: both key pairs of each movement axis, the back
        // key and the screenshot key.
        var reserved = InputBindings.Axes.SelectMany(a => new[] { a.Negative, a.Positive, a.AltNegative, a.AltPositive })
            .Append(InputBindings.BackKey).Append(InputBindings.ScreenshotKey).ToHashSet();

        // The rows must follow the order of the enum, since code such as
        // Buttons[(int)InputName.RB] finds a row by its position.
        Assert.Equal(Enum.GetValues<InputName>(), InputBindings.Buttons.Select(b => b.Button));
        Assert.Equal(InputBindings.Buttons.Length, InputBindings.Buttons.Select(b => b.Key).Distinct().Count());
        Assert.Equal(InputBindings.Buttons.Length, InputBindings.Buttons.Select(b => b.Pad).Distinct().Count());
        Assert.DoesNotContain(InputBindings.Buttons, b => reserved.Contains(b.Key) || b.Key == Key.None);
    }

    [Fact]
    public void The_controls_table_for_players_names_each_buttons_key()
    {
        var table = File.ReadAllLines(ControlsFile());

        foreach (var row in InputBindings.Buttons)
        {
            // The README names a button either in brackets behind its action or at the start of
            // its own row. Single refuses a button that is missing as well as one that is listed
            // twice.
            var line = Assert.Single(table, l => l.Contains($"(`{row.Button}`)") || l.StartsWith($"| `{row.Button}`", StringComparison.Ordinal));
            // The bars around the key make it fill a whole cell, so J is not found inside a longer
            // word.
            Assert.Contains($"| {Spaced(row.Key)} |", line);
        }
    }

    [Fact]
    public void The_players_own_controls_have_free_keys_and_share_only_the_attack_key_and_bumper()
    {
        var reserved = InputBindings.Axes.SelectMany(a => new[] { a.Negative, a.Positive, a.AltNegative, a.AltPositive })
            .Append(InputBindings.BackKey).Append(InputBindings.ScreenshotKey).ToHashSet();
        var attack = InputBindings.Buttons[(int)InputName.RB];

        foreach (var row in InputBindings.GameButtons)
        {
            Assert.DoesNotContain(row.Key, reserved);
            Assert.NotEqual(Key.None, row.Key);
            var sharesAttack = row.Name is InputBindings.Swing or InputBindings.Fire;
            // Comparing the two truth values checks both directions: Swing and Fire must have the
            // attack key, and any other control must not.
            Assert.Equal(sharesAttack, row.Key == attack.Key);
            Assert.Equal(sharesAttack, row.Pad == attack.Pad);
            if (!sharesAttack) Assert.DoesNotContain(InputBindings.Buttons, b => b.Key == row.Key);
        }
        // Swing and Fire both sit on the attack key and bumper, so they would count as duplicates
        // of each other and are left out.
        var own = InputBindings.GameButtons.Where(r => r.Name is not (InputBindings.Swing or InputBindings.Fire)).ToList();
        Assert.Equal(own.Count, own.Select(r => r.Key).Distinct().Count());
        Assert.Equal(own.Count, own.Select(r => r.Pad).Distinct().Count());
    }

    [Fact]
    public void The_controls_table_for_players_names_each_of_the_players_own_controls_and_its_key()
    {
        var table = File.ReadAllLines(ControlsFile());

        foreach (var row in InputBindings.GameButtons)
        {
            var line = Assert.Single(table, l => l.Contains($"(`{row.Name}`)"));
            Assert.Contains($"| {InputBindings.KeyLabel(row.Key)} |", line);
        }
    }

    [Fact]
    public void The_focus_moves_on_the_arrow_keys_and_the_d_pad_presses_on_enter_and_the_south_button_and_backs_out_on_backspace_and_the_east_button()
    {
        // ToDictionary throws on a repeated name, so rows.Count equals the number of rows and can
        // serve below to prove that keys and pad buttons are distinct.
        var rows = InputBindings.NavigationButtons.ToDictionary(r => r.Name);

        Assert.Equal((Key.Up, GamepadButton.DPadUp), (rows[InputBindings.NavigateUp].Key, rows[InputBindings.NavigateUp].Pad));
        Assert.Equal((Key.Down, GamepadButton.DPadDown), (rows[InputBindings.NavigateDown].Key, rows[InputBindings.NavigateDown].Pad));
        Assert.Equal((Key.Left, GamepadButton.DPadLeft), (rows[InputBindings.NavigateLeft].Key, rows[InputBindings.NavigateLeft].Pad));
        Assert.Equal((Key.Right, GamepadButton.DPadRight), (rows[InputBindings.NavigateRight].Key, rows[InputBindings.NavigateRight].Pad));
        Assert.Equal((Key.Enter, GamepadButton.FaceSouth), (rows[InputBindings.Submit].Key, rows[InputBindings.Submit].Pad));
        Assert.Equal((Key.Backspace, GamepadButton.FaceEast), (rows[InputBindings.Cancel].Key, rows[InputBindings.Cancel].Pad));
        // Never the keys the game keeps for itself, nor WASD: those walk while a panel is open.
        var kept = new[] { InputBindings.BackKey, InputBindings.ScreenshotKey, Key.W, Key.A, Key.S, Key.D, Key.Space };
        Assert.DoesNotContain(InputBindings.NavigationButtons, r => kept.Contains(r.Key));
        Assert.Equal(rows.Count, InputBindings.NavigationButtons.Select(r => r.Key).Distinct().Count());
        Assert.Equal(rows.Count, InputBindings.NavigationButtons.Select(r => r.Pad).Distinct().Count());
    }

    [Fact]
    public void The_controls_table_for_players_names_each_focus_control_and_its_key()
    {
        var table = File.ReadAllLines(ControlsFile());

        foreach (var row in InputBindings.NavigationButtons)
        {
            // Looser than the checks of the other tables: the key may stand anywhere in the line,
            // not in a cell of its own.
            var line = Assert.Single(table, l => l.Contains($"`{row.Name}`"));
            Assert.Contains(Spaced(row.Key), line);
        }
    }

    /// <summary>
    /// RB and Swing show the same hint because they share a key. A name that matches no button
    /// gives an empty hint and must not throw.
    /// </summary>
    [Theory]
    [InlineData("SpecialAttack", "Q")]
    [InlineData("SwitchWeapon", "1")]
    [InlineData("RB", "J")]
    [InlineData("Swing", "J")]
    [InlineData("NoSuchButton", "")]
    public void An_on_screen_control_shows_the_key_of_its_button(string button, string hint)
    {
        Assert.Equal(hint, new KageCity.Platform.UI.OnScreenButton { Button = button }.KeyHint);
    }

    /// <summary>
    /// Puts a space before each capital except the first, so a name like LeftShift reads "Left
    /// Shift" and a single letter stays as it is.
    /// </summary>
    private static string Spaced(Key key) => string.Concat(key.ToString().Select((c, i) => i > 0 && char.IsUpper(c) ? $" {c}" : c.ToString()));

    private static string ControlsFile()
    {
        // Climbs one folder at a time and ends with null above the root, which leads to the
        // exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "README.md");
            // The solution file must lie beside the README, so a README in some folder on the way
            // up is not taken for the right one.
            if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "KageCity.slnx"))) return candidate;
        }
        throw new FileNotFoundException("the README's controls table was not found above the test folder");
    }
}
