/*
 * Parses small ride scripts and plays them against a test host, one Apply and one Step per frame,
 * reading the game's Input after each step. Apply must come before Step, as the step is what makes
 * the new state visible to Input. Frames count from 1, and a control keeps its state until a later
 * line changes it.
 */
namespace Flipside.Tests.Core;

public class InputScriptTests
{
    [Fact]
    public void ControlsActAsHeldKeysFromTheirFrame()
    {
        // The line for frame 4 stands after the one for frame 5 on purpose: a line acts by its
        // frame number, not by its place in the text. Comments are dropped both on their own line
        // and after a command.
        var script = InputScript.Parse("""
            # full throttle, then a lean
            1 throttle down
            3 left down   # lean back
            5 throttle up
            4 tilt -0.5
            """);
        using var host = TestHost.Create(() => new GameObject("x"));
        var seen = new List<(bool up, bool left, float tilt)>();
        for (int f = 1; f <= 5; f++)
        {
            script.Apply(host.Input, f);
            host.Step();
            seen.Add((Input.GetKey(KeyCode.UpArrow), Input.GetKey(KeyCode.LeftArrow), Input.acceleration.X));
        }
        Assert.Equal(new[] { (true, false, 0f), (true, false, 0f), (true, true, 0f), (true, true, -0.5f), (false, true, -0.5f) }, seen);
    }

    [Fact]
    public void PadLinesHoldTheButtonItselfAsWellAsItsBinding()
    {
        var script = InputScript.Parse("2 pad RIGHT_FACE_RIGHT down\n4 pad RIGHT_FACE_RIGHT up");
        using var host = TestHost.Create(() => new GameObject("x"));
        var seen = new List<(bool held, bool down)>();
        for (int f = 1; f <= 5; f++)
        {
            script.Apply(host.Input, f);
            host.Step();
            seen.Add((Input.GetPadButton(PadButton.B), Input.GetPadButtonDown(PadButton.B)));
        }
        // The button is held on frames 2 and 3, but the pressed-this-frame reading is true on
        // frame 2 only.
        Assert.Equal(new[] { (false, false), (true, true), (true, false), (false, false), (false, false) }, seen);
    }

    [Fact]
    public void TheScriptHoldsItsControlsOverAKeyboardPollThatClearsThem()
    {
        var script = InputScript.Parse("1 throttle down\n1 tilt 0.4\n4 throttle up");
        using var host = TestHost.Create(() => new GameObject("x"));
        var held = new List<bool>();
        for (int f = 1; f <= 5; f++)
        {
            host.Input.SetKey(KeyCode.UpArrow, false); // what a window's poll does with no key down
            host.Input.acceleration = Vector3.Zero;
            // Applied after the clearing above, so the script has to set its held controls again
            // on each frame, not just on the frame that names them. From frame 4 the key stays up,
            // while the tilt of frame 1 still holds.
            script.Apply(host.Input, f);
            host.Step();
            held.Add(Input.GetKey(KeyCode.UpArrow));
            Assert.Equal(0.4f, Input.acceleration.X);
        }
        Assert.Equal(new[] { true, true, true, false, false }, held);
    }

    [Theory]
    [InlineData("1 throttle down\nx brake down", 2)]
    [InlineData("0 throttle down", 1)]
    [InlineData("1 nitro down", 1)]
    [InlineData("1 throttle sideways", 1)]
    [InlineData("\n\n1 tilt lots", 3)]
    [InlineData("1 throttle", 1)]
    [InlineData("1 press K down\n2 press NOPE down", 2)]
    [InlineData("1 press F11 down", 1)]
    [InlineData("1 pad UP down", 1)]
    [InlineData("1 pad RIGHT_FACE_DOWN", 1)]
    public void ABadLineIsAnErrorNamingItsLine(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith($"line {line}:", e.Message);
    }
}
