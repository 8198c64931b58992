using Flipside.Content;
using Flipside.Content.Editor;
using Flipside.Desktop.Proof;
using Flipside.Game;

namespace Flipside.Tests.Editor;

/// <summary>
/// A course made the way a player makes one, from the palette by clicks and keys: test-ridden,
/// proven by the rider in child processes of the game, saved; then a second process of the
/// game, once the first has closed, finds it and wins it by the ride the proof kept.
/// </summary>
public class EditorRoundTripTests
{
    [Fact]
    public void A_course_built_from_the_palette_is_ridden_proven_saved_and_won_by_its_recorded_ride_in_another_process()
    {
        EditorProof.Command = () => ProofDriver.Command("dotnet", Desktop.GameProcess.Runner);
        string folder, name;
        using (var f = new EditorFixture())
        {
            folder = f.folder;
            f.keepFolder = true;
            f.Press(KeyCode.RightArrow);                       // the run-up after the coins
            f.Click(f.CentreOf("Add bumps"));
            f.Click(f.CentreOf("Add flat"));
            f.Press(KeyCode.DownArrow);
            f.Press(KeyCode.UpArrow);
            for (int i = 0; i < 4; i++) f.Press(KeyCode.Minus);   // 10 m of flat down to 8
            f.Click(f.CentreOf("Add ramp"));
            Assert.Equal(["coins", "flat", "bumps", "flat", "ramp", "finish"], f.course.Parts.Select(p => p.piece.name));
            Assert.Equal(8f, f.course.Parts[3].values[0]);
            Assert.Empty(f.screen.Problems);

            // a test ride on the throttle, then back
            f.Press(KeyCode.T);
            f.host.Step(5);
            Assert.Equal(GamePlayScene.SceneName, f.scene);
            f.host.Input.SetKey(KeyCode.UpArrow, true);
            f.host.Step(400);
            f.host.Input.SetKey(KeyCode.UpArrow, false);
            f.Press(KeyCode.Escape);
            f.host.Step(3);
            Assert.Equal(EditorScene.SceneName, f.scene);
            Assert.True(TrialRide.pathCount > 20);

            // prove it: ten rides in processes of their own while the editor goes on drawing
            f.Press(KeyCode.P);
            Assert.True(f.screen.Proving);
            Assert.True(GameObject.Find("Proof")!.activeSelf);
            var deadline = DateTime.UtcNow.AddMinutes(4);
            while (f.screen.Proving && DateTime.UtcNow < deadline)
            {
                f.host.Step();
                Thread.Sleep(5);
            }
            Assert.False(f.screen.Proving, "the proof did not end");
            var proof = EditorSession.proof!;
            Assert.True(proof.proven, proof.Summary());
            Assert.Contains("PROVEN", GameObject.Find("Status")!.GetComponent<Text>()!.text);
            f.Press(KeyCode.LeftControl, KeyCode.S);
            name = EditorSession.savedAs;
            Assert.Equal("course-1", name);
            var levels = Path.Combine(folder, "levels");
            Assert.Equal(f.course.ToText(), File.ReadAllText(Path.Combine(levels, name + ".level")));
            // saving the same text again keeps the proof that was made of it
            Assert.True(File.Exists(Path.Combine(levels, name + ".proof")), "the proof was dropped by a save of the same course");
            Assert.True(File.Exists(Path.Combine(levels, name + ".ride")));
            // the medal targets come from the best time: gold it, silver 25 % over, bronze 60 % over
            var kept = PlayerLevels.Proof(name)!;
            Assert.Equal(proof.wins, kept.won);
            Assert.Equal(Math.Ceiling(proof.best!.Value * 16.0 - 1e-9) / 10, kept.Target(LevelTimes.Bronze)!.Value, 6);
        }

        // the first process is closed: another process of the game lists the course and wins it by the proof's ride
        try
        {
            var (code, stdout, err) = Desktop.GameProcess.Run(false, null, "--levels", "--data-dir", folder);
            Assert.True(code == 0, err);
            Assert.Contains($"user:{name} ", stdout);
            var ride = Path.Combine(folder, "levels", name + ".ride");
            (code, stdout, err) = Desktop.GameProcess.Run(false, null, "--headless", "--ads", "none", "--play", "user:" + name, "--until-result", "--input", ride, "--data-dir", folder);
            Assert.True(code == 0, err);
            Assert.Contains("\"result\":\"win\"", stdout);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
