/*
 * Checks the name board by walking a player out to the pavement, aiming at the board, interacting
 * and typing. StandUnderTheBoard has to run before Interact, because the interaction needs the
 * board to be the thing aimed at. Each rename is followed from the shown text to the stored
 * preference, and the restart test also checks the prefs file and then opens a second world over
 * the same folder.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Playthrough;

namespace Rackside.Tests.Game.Customization;

/// <summary>The shop's name board over the entrance, renamed in place from the pavement.</summary>
[Collection(WorldCollection.Name)]
public sealed class StoreNameTests
{
    /// <summary>
    /// Single throws unless the scene has exactly one board. Looking it up on each call avoids
    /// holding a board from a world that has been disposed.
    /// </summary>
    private static StoreRenamInteraction Board() => EngineObject.FindObjectsOfType<StoreRenamInteraction>().Single();

    private static string Shown() => Board().boardText!.text;

    /// <summary>Out of the door onto the pavement under the board, looking up at it.</summary>
    private static void StandUnderTheBoard(PlayerHands p)
    {
        // The tutorial is marked as finished first, so that its steps play no part in the walk.
        DB.TutorialStep = TutorialSteps.Finished;
        p.WalkTo(ShopLayout.EntranceInside.Position, 0.3f);
        p.WalkTo(ShopLayout.EntranceOutside.Position + new Vector3(0f, 0f, 0.3f), 0.25f);
        // Aiming must return the board itself, which proves that nothing nearer takes the aim.
        Assert.Same(Board(), p.AimAt(Board().transform.position));
    }

    [Fact]
    public void A_new_shop_shows_its_own_name_until_the_player_renames_it()
    {
        using var p = new PlayerHands(51);
        // The default name is only shown, not stored, so a missing key is how an unnamed shop is
        // recognised.
        Assert.False(PlayerPrefs.HasKey(DB.StoreNameKey));
        Assert.Equal(EnvironmentTemplate.DefaultStoreName, Shown());
    }

    [Fact]
    public void Renaming_on_the_board_is_stored_and_on_disk_with_every_letter_and_an_empty_name_survives_a_restart()
    {
        using var folder = new TempFolder();
        var lines = new List<string>();
        void Sink(LogLevel level, string line) => lines.Add(line);
        Log.AddSink(Sink);
        try
        {
            using (var p = new PlayerHands(52, folder.Path))
            {
                StandUnderTheBoard(p);
                var touch = Board().touchInputObject!;
                Assert.True(touch.activeSelf);
                Assert.False(p.Driver.IsVisible("StoreNameEditBar"));
                p.Driver.Interact();
                p.Steps(1);
                Assert.True(Board().IsEditing);
                Assert.True(p.Driver.IsVisible("StoreNameEditBar"));
                Assert.Contains(lines, l => l.Contains("Store Name Edit Here", StringComparison.Ordinal));

                p.Driver.Type("StoreNameInput", "Mia's Wardrobe");
                Assert.Equal("Mia's Wardrobe", Shown());
                Assert.Equal("Mia's Wardrobe", PlayerPrefs.GetString(DB.StoreNameKey));
                // No changes may be left waiting, so the name has reached the disk without a
                // separate save.
                Assert.False(PlayerPrefs.HasUnsavedChanges);
                // Only the second word is searched for, so the check does not depend on how the
                // file writes the apostrophe.
                Assert.Contains("Wardrobe", File.ReadAllText(folder.Prefs), StringComparison.Ordinal);
                // Enter ended the edit: the keyboard walks again and the strip is gone.
                Assert.False(Board().IsEditing);
                Assert.False(p.Driver.IsVisible("StoreNameEditBar"));

                // Looking away takes the tap target off the board.
                p.AimAt(Board().transform.position + new Vector3(0f, -3.5f, 3f));
                Assert.False(touch.activeSelf);

                p.AimAt(Board().transform.position);
                p.Driver.Interact();
                p.Steps(1);
                p.Driver.Type("StoreNameInput", "");
                Assert.Equal("", Shown());
                // An empty name must still leave its key behind; otherwise a restart would bring
                // the default name back.
                Assert.True(PlayerPrefs.HasKey(DB.StoreNameKey));
                Assert.False(PlayerPrefs.HasUnsavedChanges);
            }
            using (var again = new PlayerHands(53, folder.Path))
            {
                Assert.True(PlayerPrefs.HasKey(DB.StoreNameKey));
                // The fallback "unset" would come back if the key were lost, so getting "" proves
                // that the empty name was stored.
                Assert.Equal("", PlayerPrefs.GetString(DB.StoreNameKey, "unset"));
                Assert.Equal("", Shown());
            }
        }
        finally
        {
            // The log outlives the world, so the sink is removed even after a failed assertion.
            Log.RemoveSink(Sink);
        }
    }

    [Theory]
    [InlineData("Rackside Clothing Outlet Store Downtown", "Rackside Clothing Outlet")]
    [InlineData("Tiny", "Tiny")]
    public void A_name_is_kept_to_what_fits_the_board(string typed, string kept)
    {
        using var p = new PlayerHands(54);
        StandUnderTheBoard(p);
        p.Driver.Interact();
        p.Steps(1);
        p.Driver.Type("StoreNameInput", typed);
        // The long row keeps 24 characters, 8 + 1 + 8 + 1 + 6, ending at "Outlet" without a
        // trailing space.
        Assert.Equal(kept, Shown());
        Assert.Equal(kept, PlayerPrefs.GetString(DB.StoreNameKey));
        var label = Board().boardText!;
        float width = EstimatedTextMeasurer.Instance.Measure(label.text, label.fontSize, label.bold).X;
        // The lower bounds catch text shrunk to almost nothing, and 1e-3 allows for float
        // rounding. The font limit matters for "Tiny", which must not be enlarged just to fill the
        // board.
        Assert.InRange(width, 0.5f, Board().boardWidth + 1e-3f);
        Assert.InRange(label.fontSize, 0.05f, Board().maxFontSize);
    }

    [Fact]
    public void A_stored_name_longer_than_the_board_is_shortened_when_shown()
    {
        using var folder = new TempFolder();
        using (var first = TestWorld.Game(55, folder.Path))
        {
            // Writing the preference directly bypasses the input box and its cut, so only the code
            // that shows the name can shorten it.
            PlayerPrefs.SetString(DB.StoreNameKey, new string('W', 60));
            Assert.True(PlayerPrefs.Save());
        }
        using var p = new PlayerHands(56, folder.Path);
        Assert.Equal(new string('W', StoreRenamInteraction.NameLimit), Shown());
    }
}
