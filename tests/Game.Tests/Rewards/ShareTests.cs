/*
 * Drives the share panel of the rewards scene against a test backend and checks what the player
 * would see. A test seeds the player, loads the scene, logs in, opens the panel and delivers the
 * backend's reply; the expected texts hold from that delivery on. The friend count, the invite
 * code and the code entry come from that reply, so an assertion moved ahead of the delivery would
 * look at the panel before it is filled. Invitation and code-entry tests then act through the
 * share component's own methods and read its labels.
 */
using System.Diagnostics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class ShareTests
{
    /// <summary>
    /// The middle row sits exactly on a threshold: with 5 friends the locks for 1 and 5 are gone
    /// and only the one for 10 shows, so a lock opens at its number, not one past it. 11 lies
    /// beyond the last threshold.
    /// </summary>
    public static TheoryData<int, bool[]> Counts => new()
    {
        // friends the backend counts, which of the 1, 5 and 10 friend locks still show
        { 0, [true, true, true] },
        { 5, [false, false, true] },
        { 11, [false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public async Task Opening_the_panel_reads_the_count_from_the_backend_and_hides_the_locks_it_reaches(int invited, bool[] locked)
    {
        await using var scene = await RewardsScene.StartAsync();
        await scene.Backend.SeedAsync(scene.DeviceId, 0, displayName: "Rider");
        await scene.Backend.InviteAsync(scene.DeviceId, invited);
        scene.Load();
        scene.LogIn();
        var share = scene.Controller.SharePanel!.GetComponent<ShareManager>()!;
        // The expected lock rows only make sense for these thresholds in this order, so they are
        // pinned before the panel is opened.
        Assert.Equal([1, 5, 10], share.RewardSats);

        scene.Controller.OpenSharePanel();
        scene.Deliver(1);

        Assert.Equal(invited, Preferences.GetInt(ShareManager.TotalInvitedKey));
        Assert.Equal(invited.ToString(System.Globalization.CultureInfo.InvariantCulture), share.TotalInvitedTxt!.Content);
        Assert.Equal(locked, share.Locks.Select(padlock => padlock.ActiveSelf));
        Assert.Equal("Your code: " + (await scene.Backend.InvitesAsync(scene.DeviceId)).Code, share.InviteCodeTxt!.Content);
    }

    [Fact]
    public async Task The_invitation_carries_the_product_the_store_address_and_the_code_and_is_copied_or_mailed()
    {
        await using var scene = await RewardsScene.StartAsync();
        var opened = new List<ProcessStartInfo>();
        // Process starts land in the list instead of launching a mail program. The product name
        // holds spaces and an ampersand so that the mail address has something to escape.
        Application.Use(new DesktopApplicationServices(scene.Host.World, startProcess: opened.Add) { ProductName = "Rope & Co", PackageIdentifier = "com.example.rope" });
        await scene.Backend.SeedAsync(scene.DeviceId, 0, displayName: "Rider");
        scene.Load();
        scene.LogIn();
        var share = scene.Controller.SharePanel!.GetComponent<ShareManager>()!;
        const string store = "https://play.google.com/store/apps/details?id=com.example.rope";

        // Before the backend has given the code, the address is the bare listing.
        share.ShareBtn();
        Assert.Equal("Hello, This is Rope & Co\n\n" + store, share.SharedMessage);
        scene.Controller.OpenSharePanel();
        scene.Deliver(1);
        share.ShareBtn();
        var code = (await scene.Backend.InvitesAsync(scene.DeviceId)).Code;
        var message = "Hello, This is Rope & Co\n\n" + store + "&referrer=" + code;
        Assert.Equal(message, share.SharedMessage);
        Assert.True(share.ShareSheet!.ActiveSelf);
        Assert.Equal(message, share.ShareMessageTxt!.Content);

        share.CopyToClipboard();
        Assert.Equal((message, ShareManager.CopiedText), (Application.Clipboard, share.ShareNoticeTxt!.Content));

        share.SendEmail();
        var mail = Assert.Single(opened);
        Assert.Equal("xdg-open", mail.FileName);
        // Subject and body are escaped separately. The store address in the message contains
        // "&referrer=", and a raw ampersand there would end the body field of the mailto address.
        Assert.Equal(["mailto:?subject=Rope%20%26%20Co&body=" + Uri.EscapeDataString(message)], mail.ArgumentList);
    }

    [Fact]
    public async Task A_friends_code_is_taken_once_and_every_refusal_gets_its_own_line()
    {
        await using var scene = await RewardsScene.StartAsync();
        var friend = (await scene.Backend.InvitesAsync("friend")).Code;
        scene.Backend.Clock.Advance(TimeSpan.FromMinutes(1));
        await scene.Backend.SeedAsync(scene.DeviceId, 0, displayName: "Rider");
        var own = (await scene.Backend.InvitesAsync(scene.DeviceId)).Code;
        scene.Load();
        scene.LogIn();
        var share = scene.Controller.SharePanel!.GetComponent<ShareManager>()!;
        scene.Controller.OpenSharePanel();
        scene.Deliver(1);
        Assert.True(share.CodeEntry!.ActiveSelf);

        Enter(scene, share, "", "Type your friend's code first.", replies: 0);
        // A code that breaks the form is told which rule at once; a well-formed one that nobody has is told so by the server.
        Enter(scene, share, "ZZ", "Invite codes have 8 characters; this one has 2.", replies: 0);
        Enter(scene, share, "ZZZZ1234", "Invite codes have no 1: they use the digits 2 to 9 and the letters other than I, L and O.", replies: 0);
        Enter(scene, share, "ab-c 0ol", "Invite codes have no -, spaces, 0, O, L: they use the digits 2 to 9 and the letters other than I, L and O.", replies: 0);
        // Needs a well-formed code that is not the player's own, which is drawn by the backend:
        // should it happen to be 23456789, the other digits are used.
        Enter(scene, share, own == "23456789" ? "98765432" : "23456789", "The code is well-formed, but no player has it. Check it and try again.");
        Enter(scene, share, own, "That is your own code: share it with your friends.");
        // The lower-case form is accepted, so a friend's code may be typed in any case.
        Enter(scene, share, friend.ToLowerInvariant(), ShareManager.CodeAcceptedText);
        Assert.False(share.CodeEntry.ActiveSelf);
        // The entry is hidden by now, but the helper writes to the field directly, so this second
        // try still reaches the server and must leave the friend's count at 1.
        Enter(scene, share, friend, "You have already entered a friend's code.");

        Assert.Equal(1, (await scene.Backend.InvitesAsync("friend")).Invited);
        scene.Controller.SharePanel.SetActive(false);
        scene.Controller.OpenSharePanel();
        scene.Deliver(1);
        Assert.False(share.CodeEntry.ActiveSelf);
    }

    /// <summary>
    /// Types a code, redeems it and checks the notice. With zero replies nothing is waited for, so
    /// the notice must already stand when RedeemCode returns; otherwise the server's answer is
    /// delivered first.
    /// </summary>
    private static void Enter(RewardsScene scene, ShareManager share, string code, string line, int replies = 1)
    {
        share.CodeField!.Text = code;
        share.RedeemCode();
        if (replies > 0) scene.Deliver(replies);
        Assert.Equal(line, share.CodeNoticeTxt!.Content);
    }
}
