/*
 * Checks on which main-scene loads the review prompt appears, and what each answer does to the
 * stored flag and the opened addresses. Start builds a rig whose first scene load already counts
 * as launch one; PromptedLaunches then relaunches it and collects the launches that prompted. The
 * launch counter and the completed flag are read from the host's preferences store, so both carry
 * over from one relaunch to the next within a test.
 */
using MofuruReversi.Framework.Support;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Match;

namespace MofuruReversi.Tests.Outreach;

/// <summary>The store-review prompt on every fourth main-scene load until it is answered.</summary>
public sealed class ReviewPromptTests
{
    // Nobody listens there: the house ad stays silent and out of the way.
    private static readonly string NoHouseAds = Outreach.NobodyListening();

    private static MatchRig Start(int every = 4) =>
        Outreach.Start(Outreach.HouseAdAt(NoHouseAds), links: new SupportLinks
        {
            AndroidStoreUrl = Outreach.Links.AndroidStoreUrl,
            InquiryFormUrl = Outreach.Links.InquiryFormUrl,
            ShowReviewLaunchCount = every,
        });

    /// <summary>Launches that showed the prompt, up to <paramref name="launches"/>, answering with <paramref name="answer"/> when given.</summary>
    private static List<int> PromptedLaunches(MatchRig rig, int launches, string? answer)
    {
        var prompted = new List<int>();
        for (int launch = 1; launch <= launches; launch++)
        {
            // Starting the rig was launch 1, so 12 launches take 11 relaunches.
            if (launch > 1) rig.Relaunch(TimeSpan.FromMinutes(1));
            // The stored counter must match on every launch, including those after the prompt was
            // answered.
            Assert.Equal(launch, rig.Preference(Review.key));
            if (!rig.IsShown(Outreach.Review)) continue;
            prompted.Add(launch);
            if (answer is not null)
            {
                rig.Click(answer);
                Assert.False(rig.IsShown(Outreach.Review));
            }
        }
        return prompted;
    }

    /// <summary>
    /// A null address means the answer only closes the prompt and opens nothing.
    /// </summary>
    public static TheoryData<string, string?> Answers => new()
    {
        { Outreach.ReviewButton, Outreach.Links.AndroidStoreUrl },
        { Outreach.RequestButton, Outreach.Links.InquiryFormUrl },
        { Outreach.NotReviewButton, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Comes_on_the_fourth_launch_and_any_answer_ends_it_for_good(string answer, string? opened)
    {
        using var rig = Start();
        Assert.Equal([4], PromptedLaunches(rig, 12, answer));
        Assert.Equal(opened is null ? [] : [opened], rig.Opened().Select(u => u.OriginalString));
        Assert.Equal(1, rig.Preference(Review.ReviewCompletedKey));
    }

    [Fact]
    public void Left_unanswered_it_comes_again_four_launches_later()
    {
        using var rig = Start();
        // With no answer the prompt is still open when the next launch reloads the scene, and it
        // returns at each multiple of four.
        Assert.Equal([4, 8, 12], PromptedLaunches(rig, 12, answer: null));
        Assert.Equal(0, rig.Preference(Review.ReviewCompletedKey));
    }

    [Fact]
    public void With_a_count_of_one_it_comes_on_every_launch_until_answered()
    {
        using var rig = Start(every: 1);
        Assert.True(rig.IsShown(Outreach.Review));
        rig.Relaunch(TimeSpan.FromMinutes(1));
        Assert.True(rig.IsShown(Outreach.Review));
        rig.Click(Outreach.NotReviewButton);
        // Two relaunches, because with a count of one each of them would prompt if the answer had
        // not been kept.
        for (int i = 0; i < 2; i++)
        {
            rig.Relaunch(TimeSpan.FromMinutes(1));
            Assert.False(rig.IsShown(Outreach.Review));
        }
    }
}
