/*
 * Plays the rating prompt on a real board and checks when it asks, what its buttons do and which
 * store addresses are accepted. Most tests open a board, raise a reveal through ShowNew.onReveal,
 * let the panel settle and then tap a button or press the back key. They read the outcome from
 * RateUs.Rate, the clipboard, the toast or a recording link opener. The prompt must be open before
 * its buttons can be tapped, and its answers close it, while sharing leaves it open.
 */
using Ironyard.Engine.Platform;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Tests.Merge;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Rating;

using Ironyard.Game.Tests.Effects;

namespace Ironyard.Game.Tests.Home;

/// <summary>The rating prompt after new guns, its counter, the store page and sharing.</summary>
public class RateShareTests
{
    private sealed class RecordingOpener : ILinkOpener
    {
        public readonly List<Uri> Opened = new();

        /// <summary>
        /// Answers true so that the game takes the page as opened, while the address is only kept
        /// for the test to compare.
        /// </summary>
        public bool Open(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }

    /// <summary>
    /// Reads the current home screen, so a board must be open before this is called.
    /// </summary>
    private static bool PromptShown() => HomeSceneManager.IsShown(HomeSceneManager.me!.rateUs);

    [Fact]
    public void New_guns_of_level_2_to_4_ask_nothing_and_the_first_of_level_5_asks_once()
    {
        // A new player's board: buy, merge every pair, confirm each reveal, until the level 5 gun.
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 1, seed: s => s.SetString("Currency", "100000000"));
        var asked = new List<(int Level, bool Prompt)>();
        // The 200 turns only stop a run that gets nowhere; normally the loop ends when the best
        // level reaches 5.
        for (int turn = 0; turn < 200 && Prop.MaxProp < 5; turn++)
        {
            var slots = Places.me!.allSlots;
            // Picks the lowest level that has two guns, so small pairs are merged before larger
            // ones. With levels 1, 2, 2, 3, 3 it drags the two guns of level 2; with no pair it
            // buys another gun.
            var pair = slots.Where(s => s.State > 0).GroupBy(s => s.State).OrderBy(g => g.Key).FirstOrDefault(g => g.Count() > 1);
            if (pair != null) b.Drag(pair.First().id, pair.Skip(1).First().id);
            else b.Host.Pointer.Tap("BuyButton");
            b.Host.Step(0.5f);
            // A purchase, or a merge into a level already known, opens no reveal and leaves
            // nothing to confirm or record.
            if (!HomeSceneManager.IsShown(HomeSceneManager.me!.merge)) continue;
            b.Host.Step(1f);
            b.Host.Pointer.Tap("RevealOk");
            b.Host.Step(0.4f);
            // Recorded after the reveal is confirmed, since the prompt comes only then; the list
            // below thus has one entry for each new level.
            asked.Add((Prop.MaxProp, PromptShown()));
        }
        Assert.Equal([(2, false), (3, false), (4, false), (5, true)], asked);
        Assert.Same(HomeSceneManager.me!.rateUs, HomeSceneManager.me.Top);
        Assert.Equal(1, b.Store.GetInt("Rate"));
    }

    /// <summary>Steps: "5" is a reveal of that level; "rate", "later" and "back" answer the prompt
    /// with its buttons or the back key. After each reveal the log gets "shown" or "-" and the counter.</summary>
    [Theory]
    // Rating at the first prompt: 1 then 3; two more prompts follow (4, then 5), then none.
    [InlineData("5 rate 6 back 7 back 8", "shown1 3 shown4 shown5 -5")]
    // Always later keeps the counter at 0 and asks at every reveal of level 5 or more.
    [InlineData("5 later 6 later 7 later 4", "shown1 0 shown1 0 shown1 0 -0")]
    // Closing it with the back key every time: it stops after the fifth showing.
    [InlineData("5 back 6 back 7 back 8 back 9 back 10", "shown1 shown2 shown3 shown4 shown5 -5")]
    public void The_counter_limits_how_often_the_prompt_asks(string steps, string expected)
    {
        // Traced for the first row: the reveal of 5 shows the prompt and counts 1, rating makes it
        // 3, the reveals of 6 and 7 count 4 and 5, and at 5 the reveal of 8 shows nothing.
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 10);
        var log = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "rate": b.Host.Pointer.Tap("RateNowButton"); break;
                case "later": b.Host.Pointer.Tap("LaterButton"); break;
                case "back": b.Host.Pointer.PressKey(Key.Escape); break;
                default:
                    // Raises the reveal directly, so the level need not match a gun on the board
                    // and no merge has to be played.
                    ShowNew.onReveal!(int.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
                    b.Host.Step(0.3f);
                    b.Host.Settle();
                    log.Add((PromptShown() ? "shown" : "-") + RateUs.Rate);
                    // Skips the check below, which is for answers: after a reveal the prompt may
                    // rightly be open.
                    continue;
            }
            b.Host.Step(0.3f);
            b.Host.Settle();
            Assert.False(PromptShown(), $"{step} closes the prompt");
            // The back key leaves the counter as it was, so it adds no entry to the log.
            if (step != "back") log.Add(RateUs.Rate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Theory]
    [InlineData(99, 5, false)]
    [InlineData(-3, 0, true)]
    [InlineData(4, 4, true)]
    public void A_stored_counter_outside_its_bounds_reads_as_the_nearest_bound(int stored, int reads, bool asks)
    {
        // The value is stored before the game reads it: 99 reads as 5, which is the limit and asks
        // nothing, while -3 reads as 0 and asks.
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 10, seed: s => s.SetInt("Rate", stored));
        Assert.Equal(reads, RateUs.Rate);
        ShowNew.onReveal!(6);
        b.Host.Step(0.3f);
        b.Host.Settle();
        Assert.Equal(asks, PromptShown());
        // Showing the prompt adds one, so the row starting at 4 ends exactly on the upper bound.
        Assert.InRange(RateUs.Rate, 0, RateUs.MaxRate);
    }

    [Fact]
    public void Rating_opens_the_store_page_through_the_browser_seam()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 10);
        var opener = new RecordingOpener();
        WebLinks.Opener = opener;
        ShowNew.onReveal!(6);
        b.Host.Step(0.3f);
        b.Host.Settle();
        b.Host.Pointer.Tap("RateNowButton");
        b.Host.Step(0.3f);
        b.Host.Settle();
        // Comparing the whole list also proves that one tap opened one page.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.ironyard.game&hl=en"], opener.Opened.Select(u => u.AbsoluteUri));
    }

    [Theory]
    [InlineData("com.ironyard.game&hl=de")]
    [InlineData("com.ironyard game")]
    [InlineData("com/../ironyard")]
    [InlineData("com.ironyard.game\n")]
    [InlineData("com.ironyard.game#top")]
    [InlineData("ironyard")]
    [InlineData("1com.ironyard")]
    [InlineData("com..ironyard")]
    [InlineData("")]
    public void An_identifier_with_bad_characters_is_refused_and_nothing_is_opened_or_shared(string id)
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 10);
        var opener = new RecordingOpener();
        WebLinks.Opener = opener;
        StorePage.ApplicationId = id;
        Assert.False(StorePage.IsValidIdentifier(id));
        Assert.Null(StorePage.Address());

        ShowNew.onReveal!(6);
        b.Host.Step(0.3f);
        b.Host.Settle();
        // Sharing is tried before rating because the rating button closes the prompt.
        b.Host.Pointer.Tap("ShareButton");
        b.Host.Step(0.2f);
        // The clipboard must stay empty: without an address not even the text in front of it is
        // copied.
        Assert.Equal("", b.Game.Runtime.Backend.Clipboard.GetText());
        Assert.Equal(RateUs.CannotShare, b.Toast);
        b.Host.Pointer.Tap("RateNowButton");
        b.Host.Step(0.3f);
        b.Host.Settle();
        Assert.Empty(opener.Opened);
        Assert.False(b.All<RateUs>().Single().isProcessing, "a failed share leaves the button usable");
    }

    /// <summary>
    /// The host must match as a whole, so a longer name that begins with it, or one found only in
    /// the query, fails. Plain http, a user name and a port are refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=a.b", true)]
    [InlineData("http://play.google.com/store/apps/details?id=a.b", false)]
    [InlineData("https://play.google.com.example.net/store", false)]
    [InlineData("https://someone@play.google.com/store", false)]
    [InlineData("https://play.google.com:8443/store", false)]
    [InlineData("https://example.net/?to=play.google.com", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_https_to_the_stores_host_counts_as_the_store_page(string address, bool accepted) =>
        Assert.Equal(accepted, StorePage.IsStoreAddress(address));

    /// <summary>
    /// The name needs a dot, which refuses localhost, and may hold no space, slash or query.
    /// </summary>
    [Theory]
    [InlineData("play.google.com", true)]
    [InlineData("play google.com", false)]
    [InlineData("play.google.com/evil", false)]
    [InlineData("evil.example?x=", false)]
    [InlineData("localhost", false)]
    public void A_store_host_is_a_plain_dotted_name(string host, bool accepted) => Assert.Equal(accepted, StorePage.IsValidHost(host));

    [Fact]
    public void Share_copies_the_text_with_the_store_page_and_says_so_and_a_double_tap_says_it_once()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 10);
        ShowNew.onReveal!(6);
        b.Host.Step(0.3f);
        b.Host.Settle();
        var rate = b.All<RateUs>().Single();
        b.Host.Pointer.Tap("ShareButton");
        b.Host.RunFrames(2);
        // Comes two frames after the first tap, while its toast is still up, so a second message
        // would wait in the queue.
        b.Host.Pointer.Tap("ShareButton");
        b.Host.Step(0.2f);
        Assert.Equal("Download this amazing game here https://play.google.com/store/apps/details?id=com.ironyard.game&hl=en",
            b.Game.Runtime.Backend.Clipboard.GetText());
        Assert.Equal(RateUs.Copied, b.Toast);
        Assert.False(rate.isProcessing);
        // One toast, not one queued behind it.
        Assert.True(b.Host.RunUntil(() => b.Toast == null, 4f));
        // A queued toast would appear a frame after the first had gone, so a further second is
        // ample to reveal one.
        b.Host.Step(1f);
        Assert.Null(b.Toast);
        Assert.True(PromptShown(), "sharing leaves the question open");

        // A share that had to wait for the player to come back ends when the window has the focus again.
        rate.isProcessing = true;
        // Losing the focus must not end the share by itself; the flag is cleared only once the
        // focus is back.
        b.Host.Backend.Focused = false;
        b.Host.RunFrames(2);
        Assert.True(rate.isProcessing);
        b.Host.Backend.Focused = true;
        b.Host.RunFrames(2);
        Assert.False(rate.isProcessing);
    }
}
