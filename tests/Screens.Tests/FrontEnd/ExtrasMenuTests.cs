/*
 * Checks the extras menu inside a running game: where its tiles lead, and how a promo code is
 * sent, answered and recorded. Most tests start with InGame and Open, then tap a tile or call
 * SubmitPromoCode directly. The exchange is a real HTTP request to PromoServer, a small listener
 * on this machine that points the game's web settings at itself when constructed, so it has to
 * exist before a code is submitted. The reply comes in while the game runs, which is why the tests
 * wait for the resulting dialog with RunUntil.
 */
using System.Net;
using System.Net.Sockets;
using Qel;
using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.FrontEnd;

/// <summary>The extras tiles and the promo-code exchange with a validator on this machine.</summary>
public class ExtrasMenuTests
{
    /// <summary>
    /// The menu needs a signed-in player because rewards and used codes are stored on
    /// VornMain.User, so a whole game is created first. Passing false for network gives the same
    /// game without a connection.
    /// </summary>
    static FrontEndWorld InGame(bool network = true)
    {
        var world = new FrontEndWorld(network: network);
        world.Game.CreateGame("Extras Brewery", staff: HarnessContent.FirstEmployees, tutorialDone: true);
        world.Game.Seconds(1f);
        world.QuietBanners();
        return world;
    }

    static ExtrasMenu Open(FrontEndWorld world)
    {
        UIManager.ChangeMenu(ExtrasMenu.Instance);
        world.Game.Seconds(0.5f);
        return ExtrasMenu.Instance;
    }

    /// <summary>
    /// The tile is found by its exact label, line break included. Single throws when no tile or
    /// more than one has that title.
    /// </summary>
    static SubMenuOptionButton Tile(string title) =>
        ExtrasMenu.Instance.Tiles.Single(t => t.PrefabGo.Find("label").Get<Vorn.Platform.Ui.Label>().Text == title);

    /// <summary>
    /// The taps run in an order that keeps the menu usable: links leave it open, the sign-in dialog
    /// is closed before the second try, and Stats comes last because it changes the menu.
    /// </summary>
    [Fact]
    public void The_tiles_open_the_stats_the_links_and_the_leaderboards()
    {
        using var world = InGame();
        var menu = Open(world);
        Assert.Equal("Extras", TopBarMenu.Instance.TitleText);
        Assert.Equal(new[] { "Stats", "Tips & Support", "Promo Code", "Credits", "Leaderboards", "Quillon \non Twitter", "Quillon \non Facebook" },
            menu.Tiles.Select(t => t.PrefabGo.Find("label").Get<Vorn.Platform.Ui.Label>().Text));
        // For each tile this looks up the one icon name whose node exists in it, so the comparison
        // proves that the icons stand in the order of the template's list.
        Assert.Equal(FrontEndTemplates.ExtrasIcons, menu.Tiles.Select(t => FrontEndTemplates.ExtrasIcons.Single(i => t.PrefabGo.Find(i + "/Icon") != null)));

        world.Tap(Tile("Tips & Support").PrefabGo);
        world.Tap(Tile("Quillon \non Twitter").PrefabGo);
        world.Tap(Tile("Quillon \non Facebook").PrefabGo);
        Assert.Equal(new[] { FrontEndSettings.SupportSiteUrl, FrontEndSettings.TwitterUrl, FrontEndSettings.FacebookUrl }, App.OpenedUrls);

        world.Tap(Tile("Leaderboards").PrefabGo);
        Assert.Equal("SocialSignInRequiredModal", world.TopModalName);
        Assert.Contains("You must sign into Play Hub to access Leaderboards.", world.TopModalText);
        world.TapDialogButton("Okay");
        world.Game.Frames(2);
        world.Social.SignedIn = true;
        world.Tap(Tile("Leaderboards").PrefabGo);
        Assert.Contains("ShowLeaderboards", world.Social.Calls);

        world.Tap(Tile("Stats").PrefabGo);
        Assert.Same(StatsMenu.Instance, UIManager.CurrentMenu);
    }

    /// <summary>
    /// The end of the roll is fired by hand instead of waiting for it. The handler count of 0
    /// afterwards shows that the return is unhooked once used; otherwise a later roll would go back
    /// several times.
    /// </summary>
    [Fact]
    public void The_credits_roll_and_come_back_to_the_extras_once()
    {
        using var world = InGame();
        Open(world);
        world.Tap(Tile("Credits").PrefabGo);
        Assert.Same(CreditsMenu.Instance, UIManager.CurrentMenu);
        Assert.True(CreditsMenu.Instance.Scroller.Enabled);
        Assert.False(TopBarMenu.Instance.Shown);   // the credits roll without the top bar
        CreditsMenu.Instance.Scroller.onFinish.Fire();
        Assert.Same(ExtrasMenu.Instance, UIManager.CurrentMenu);
        Assert.True(TopBarMenu.Instance.Shown);
        Assert.Equal(0, CreditsMenu.Instance.Scroller.onFinish.Count);
    }

    /// <summary>
    /// The connection is checked at the tile, before the text entry opens.
    /// </summary>
    [Fact]
    public void Without_a_network_no_code_is_asked_for()
    {
        using var world = InGame(network: false);
        Open(world);
        world.Tap(Tile("Promo Code").PrefabGo);
        Assert.Equal("NoInternetModal", world.TopModalName);
        Assert.Equal("Internet Connection Required", world.TopModalTitle);
    }

    /// <summary>
    /// With no host set, the tile refuses before asking for a code. Calling SubmitPromoCode
    /// directly skips that check and must still fail cleanly: the dialog comes up at once, no
    /// loading screen stays behind and the code is not marked as used.
    /// </summary>
    [Fact]
    public void A_build_without_a_promo_service_says_so_at_the_tile_and_a_code_sent_anyway_gets_the_failed_exchange()
    {
        using var world = InGame();
        WebServiceSettings.Current = WebServiceSettings.FromHosts(null, null);
        var menu = Open(world);
        world.Tap(Tile("Promo Code").PrefabGo);
        Assert.Equal(ExtrasMenu.kPromoUnavailableModal, world.TopModalName);
        Assert.Equal("Promo Codes Unavailable", world.TopModalTitle);
        Assert.IsNotType<EnterTextModal>(world.TopModal);
        world.TapDialogButton("Okay");
        world.Game.Frames(2);

        menu.SubmitPromoCode("WELCOME1");
        Assert.Equal("NoConnectionPromoCodeModal", world.TopModalName);
        Assert.Equal("Cannot contact promo code validator.  Please try again later.", world.TopModalText);
        Assert.False(LoadingScreenMenu.Instance.Visible);
        Assert.Equal("", VornMain.User.promoCodesUsed);
    }

    [Fact]
    public void A_link_the_system_cannot_open_shows_the_player_its_address()
    {
        using var world = InGame();
        // An opener that returns false plays the part of a system unable to show the page.
        App.UrlOpener = (_, _) => false;
        Open(world);
        world.Tap(Tile("Tips & Support").PrefabGo);
        Assert.Equal(VornMain.kLinkNotOpenedModal, world.TopModalName);
        Assert.Contains(FrontEndSettings.SupportSiteUrl, world.TopModalText);
        Assert.Equal(new[] { "Okay" }, world.TopModalButtons);
    }

    /// <summary>
    /// Ten letters are cut to the first eight, and a shorter code is sent whole. With null nothing
    /// is typed and the entry's own text goes out, cut to eight characters, the last of which is a
    /// space.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", "ABCDEFGH")]
    [InlineData("Ab1", "AB1")]
    [InlineData(null, "8 DIGIT ")]
    public void The_code_is_sent_upper_case_and_at_most_eight_characters_long(string typed, string sent)
    {
        using var world = InGame();
        // Declared after the world, so it is disposed before it. The "Error: " at the start marks
        // a refusal, and only the text behind it reaches the dialog.
        using var server = new PromoServer("Error: That code is not valid.");
        Open(world);
        world.Tap(Tile("Promo Code").PrefabGo);
        Assert.Equal("Enter Promo Code", world.TopModalTitle);
        world.AcceptTextEntry(typed);
        Assert.True(LoadingScreenMenu.Instance.Visible);
        Assert.True(world.Game.RunUntil(() => world.TopModalName == "InvalidPromoCodeModal", 600));
        var request = Assert.Single(server.Requests);
        Assert.Equal(sent, request["code"]);
        Assert.Equal(Security.kFormKey, request["key"]);
        Assert.StartsWith("/vorn/php/promo.php?", server.Paths.Single());
        // The query is a bare number from 0 to 999999 that differs from the form fields, which
        // travel in the body.
        Assert.True(int.TryParse(server.Paths.Single().Substring("/vorn/php/promo.php?".Length), out int n) && n is >= 0 and <= 999999);
        Assert.Equal("Invalid Code: " + Vorn.Platform.Text.Markup.Escape(sent), world.TopModalTitle);
        Assert.Equal("That code is not valid.", world.TopModalText);
        Assert.Contains("Promo Code/Attempt/" + sent, world.Game.Analytics);
        Assert.Contains("Promo Code/Invalid/" + sent + ": That code is not valid.", world.Game.Analytics);
        world.Game.Frames(2);
        Assert.False(LoadingScreenMenu.Instance.Visible);
    }

    /// <summary>
    /// Builds a valid reply the way the game expects to read it: the reward is serialized,
    /// encrypted and written as text.
    /// </summary>
    static string RewardReply(MetaReward reward)
    {
        var aes = new SimpleAES();
        return aes.ByteArrToString(aes.EncryptBytes(MetaHelper.PFSerializer.Serialize(reward)));
    }

    /// <summary>
    /// Used codes are kept as a list with a comma before each entry. After WELCOME1 the list reads
    /// ",WELCOME1", which also contains ",WEL", so the check has to compare whole entries or the
    /// code WEL would be refused. The request count stays at 1 after the repeat and rises to 2 for
    /// the new code.
    /// </summary>
    [Fact]
    public void A_reward_reply_grants_the_reward_once_per_code()
    {
        using var world = InGame();
        var reward = new MetaReward { id = -2, Name = "Brewer's Bonus", softCash = 150, pointsToRewardId = -1, overrideDescription = "A purse of coins." };
        using var server = new PromoServer(RewardReply(reward));
        var user = VornMain.User;
        float coins = user.softCash;
        var menu = Open(world);
        menu.SubmitPromoCode("welcome1");
        Assert.True(world.Game.RunUntil(() => world.TopModalName == "ValidPromoCodeModal", 600));
        Assert.Equal("Success!", world.TopModalTitle);
        Assert.Equal("You received [e79e00]Brewer's Bonus[-]:\n\nA purse of coins.", world.TopModalText);
        Assert.Equal(coins + 150f, user.softCash);
        Assert.Equal(",WELCOME1", user.promoCodesUsed);
        Assert.True(world.Game.Main.SaveWhenAppropriateNeeded);
        Assert.Contains("Promo Code/Success/WELCOME1: Brewer's Bonus", world.Game.Analytics);
        world.TapDialogButton("Okay");
        world.Game.Frames(2);

        // The same code again is refused without asking the validator; a part of it is a different code.
        menu.SubmitPromoCode("Welcome1");
        Assert.Equal("AlreadyUsedPromoModal", world.TopModalName);
        Assert.Equal("You have already used the code [e79e00]WELCOME1[-] this game!  You can only use each promo code once per playthrough.", world.TopModalText);
        Assert.Single(server.Requests);
        world.TapDialogButton("Okay");
        world.Game.Frames(2);
        menu.SubmitPromoCode("wel");
        Assert.True(world.Game.RunUntil(() => world.TopModalName == "ValidPromoCodeModal", 600));
        Assert.Equal(",WELCOME1,WEL", user.promoCodesUsed);
        Assert.Equal(2, server.Requests.Count);
    }

    /// <summary>
    /// The id in pointsToRewardId wins over the reply's own content: reward 300 brings its own text
    /// and 25 coins, and the name Pointer is not what gets granted.
    /// </summary>
    [Fact]
    public void A_reward_reply_that_names_a_shipped_reward_grants_that_one()
    {
        using var world = InGame();
        var pointer = new MetaReward { id = -2, Name = "Pointer", pointsToRewardId = 300 };
        using var server = new PromoServer(RewardReply(pointer));
        float coins = VornMain.User.softCash;
        Open(world).SubmitPromoCode("POINT");
        Assert.True(world.Game.RunUntil(() => world.TopModalName == "ValidPromoCodeModal", 600));
        Assert.Contains("Challenge prize", world.TopModalText);
        Assert.Equal(coins + 25f, VornMain.User.softCash);
    }

    /// <summary>
    /// Three ways to fail after the reply has arrived: plain text, digits that hold no reward, and
    /// a readable reward pointing to an id that does not exist. The code is not recorded and the
    /// coins stay the same.
    /// </summary>
    [Theory]
    [InlineData("not a reward at all")]
    [InlineData("001002003")]
    [InlineData("missing")]
    public void An_unreadable_reply_or_an_unknown_reward_records_nothing(string reply)
    {
        using var world = InGame();
        // Attribute arguments must be constants, so the word "missing" stands in for a reply that
        // has to be encrypted at run time.
        if (reply == "missing")
            reply = RewardReply(new MetaReward { id = -2, Name = "Ghost", pointsToRewardId = 4321 });
        using var server = new PromoServer(reply);
        float coins = VornMain.User.softCash;
        Open(world).SubmitPromoCode("BROKEN");
        Assert.True(world.Game.RunUntil(() => world.TopModalName == "NoConnectionPromoCodeModal", 600));
        Assert.Equal("Error", world.TopModalTitle);
        Assert.Equal("Cannot contact promo code validator.  Please try again later.", world.TopModalText);
        Assert.Contains("Promo Code/Process Error/BROKEN", world.Game.Analytics);
        Assert.Equal("", VornMain.User.promoCodesUsed);
        Assert.Equal(coins, VornMain.User.softCash);
    }

    /// <summary>
    /// A reply without a colon or message still counts as a refusal, and the missing text must come
    /// out empty rather than break the parsing.
    /// </summary>
    [Fact]
    public void A_bare_error_reply_shows_an_empty_message()
    {
        using var world = InGame();
        using var server = new PromoServer("Error");
        Open(world).SubmitPromoCode("X");
        Assert.True(world.Game.RunUntil(() => world.TopModalName == "InvalidPromoCodeModal", 600));
        Assert.Equal("", world.TopModalText);
    }

    /// <summary>
    /// The probe asks the system for a free port and releases it again, so nothing listens there
    /// when the game connects. The failure goes to the log, and the loading screen has to close
    /// without a dialog.
    /// </summary>
    [Fact]
    public void A_transport_failure_ends_the_wait_without_a_dialog()
    {
        using var world = InGame();
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        WebServiceSettings.Current = WebServiceSettings.FromHosts(null, "http://127.0.0.1:" + port);
        Open(world).SubmitPromoCode("NOBODY");
        Assert.True(LoadingScreenMenu.Instance.Visible);
        Assert.True(world.Game.RunUntil(() => !LoadingScreenMenu.Instance.Visible, 1800));
        Assert.Null(world.TopModal);
        Assert.Contains(world.Game.Log.Entries, e => e.Message.StartsWith("failure: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A web service on the loopback address (the promo-code validator, or the start-up message script), answering
    /// every request with one reply; by default the promo-code service of the game's settings.
    /// </summary>
    internal sealed class PromoServer : IDisposable
    {
        readonly HttpListener _listener = new();
        readonly string _reply;
        /// <summary>
        /// Entry i here and entry i in Paths belong to the same request. Both are added before the
        /// reply is written, so a test that has seen the reply's dialog will find them.
        /// </summary>
        public readonly List<Dictionary<string, string>> Requests = new();
        public readonly List<string> Paths = new();
        /// <summary>"http://127.0.0.1:{port}", the host setting that names this server.</summary>
        public readonly string BaseAddress;

        /// <summary>
        /// Passing false for configurePromoCodes leaves the game's settings alone, for a caller
        /// that wants to use BaseAddress for another service.
        /// </summary>
        public PromoServer(string reply, bool configurePromoCodes = true)
        {
            _reply = reply;
            int port;
            // HttpListener needs a definite port, so a socket bound to port 0 finds a free one and
            // is closed before the listener takes it over.
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }
            BaseAddress = "http://127.0.0.1:" + port;
            // A listener prefix must end with a slash, while BaseAddress is kept without one.
            _listener.Prefixes.Add(BaseAddress + "/");
            _listener.Start();
            if (configurePromoCodes)
                WebServiceSettings.Current = WebServiceSettings.FromHosts(null, BaseAddress);
            // The task is not awaited: it runs beside the test and ends when Dispose stops the
            // listener.
            _ = Serve();
        }

        /// <summary>
        /// Handles one request after another. Stopping the listener makes the pending
        /// GetContextAsync throw, and the catch turns that into a normal end of the loop.
        /// </summary>
        async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                try
                {
                    ctx = await _listener.GetContextAsync();
                }
                catch (Exception)
                {
                    return;
                }
                using var reader = new StreamReader(ctx.Request.InputStream);
                string body = await reader.ReadToEndAsync();
                // Splits a form body such as "code=AB1&key=x" into fields. Only the first equals
                // sign separates, so a value may contain more of them, and a name without one gets
                // an empty value. Decoding also turns a plus into a space. An empty body gives no
                // fields, and names must not repeat because ToDictionary throws on a duplicate.
                var fields = body.Split('&', StringSplitOptions.RemoveEmptyEntries)
                    .Select(kv => kv.Split('=', 2))
                    .ToDictionary(kv => WebUtility.UrlDecode(kv[0]), kv => kv.Length > 1 ? WebUtility.UrlDecode(kv[1]) : "");
                lock (Requests)
                {
                    Requests.Add(fields);
                    Paths.Add(ctx.Request.RawUrl);
                }
                byte[] bytes = System.Text.Encoding.UTF8.GetBytes(_reply);
                // The length is counted in encoded bytes, not characters, and has to be set before
                // the body is written.
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
        }

        /// <summary>
        /// Stopping comes first because it releases the waiting Serve loop. A listener that has
        /// already been disposed is accepted silently.
        /// </summary>
        public void Dispose()
        {
            try
            {
                _listener.Stop();
                _listener.Close();
            }
            catch (ObjectDisposedException) { }
        }
    }
}
