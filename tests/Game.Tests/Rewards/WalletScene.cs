using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Engine;
using Engine.Tests.Net;
using RopeDelivery;

namespace Game.Tests.Rewards;

/// <summary>
/// A headless world holding the wallet login and the database record, talking to a recording stand-in for
/// the backend (its login, "startWalletLogin", "getUserData" and the document store). The browser is not started: the addresses
/// the game opens are kept in <see cref="Opened"/>.
/// </summary>
public sealed class WalletScene : IDisposable
{
    public const string Ticket = "ticket-7";
    public const string WalletBase = "http://wallet.test/";
    public const string Tag = "rider/one";
    public const string Email = "rider@example.com";
    public const string UserDataReply = $$$"""{"type":"getUserData","success":true,"data":{"email":"{{{Email}}}","gamertag":"{{{Tag}}}"}}""";

    private int _sceneLoads;

    /// <param name="canListen">False: no loopback listener can start, as on a machine that refuses it.</param>
    public WalletScene(string launchUrl = "", bool canListen = true)
    {
        Backend = new LoopbackHttpServer()
            .Route("/" + BackendRoutes.LoginWithCustomId, 200, $$"""{"sessionTicket":"{{Ticket}}","playerId":"p-1"}""")
            .Route("/db/rider%2Fone.json", 200, "{}")
            .Route("/" + BackendRoutes.ExecuteFunction, body => body.Contains($"\"{BackendVocabulary.StartWalletLogin}\"", StringComparison.Ordinal)
                ? _startAnswer
                : _userDataAnswer);
        Host = new HeadlessHost(new WorldOptions { Identity = GameIdentity.Application });
        Services = new DesktopApplicationServices(Host.World, launchUrl, start => Opened.Enqueue(Assert.Single(start.ArgumentList)));
        Application.Use(canListen ? Services : new NoListenerServices(Services));
        BackendSettings.Client = new BackendClient();
        BackendSettings.BaseUrl = Backend.BaseUrl + "/";
        BackendSettings.Connect();
    }

    public LoopbackHttpServer Backend { get; }

    public HeadlessHost Host { get; }

    public DesktopApplicationServices Services { get; }

    public ConcurrentQueue<string> Opened { get; } = new();

    public ZBDLoginController Wallet { get; private set; } = null!;

    public LoopbackRedirect? Listener => Host.World.FindSystem<LoopbackRedirect>();

    /// <summary>The "getUserData" requests the stand-in received, as their argument objects.</summary>
    public IReadOnlyList<JsonElement> UserDataRequests => FunctionRequests(BackendVocabulary.GetUserData);

    public IReadOnlyList<LoopbackHttpServer.Received> DatabaseWrites => [.. Backend.Requests.Where(request => request.Path.StartsWith("/db/", StringComparison.Ordinal))];

    public const string StartedReply = """{"type":"startWalletLogin","success":true,"data":""}""";

    private (int Status, string Body) _startAnswer = Answer(BackendVocabulary.StartWalletLogin, 200, StartedReply);
    private (int Status, string Body) _userDataAnswer = Answer(BackendVocabulary.GetUserData, 200, UserDataReply);

    /// <summary>The "startWalletLogin" requests the stand-in received, as their argument objects.</summary>
    public IReadOnlyList<JsonElement> StartRequests => FunctionRequests(BackendVocabulary.StartWalletLogin);

    /// <summary>What the stand-in answers every function call but "startWalletLogin" with: a status and, for 200, the function's return value.</summary>
    public void AnswerUserData(int status, string functionResult) => _userDataAnswer = Answer(BackendVocabulary.GetUserData, status, functionResult);

    /// <summary>What the stand-in answers "startWalletLogin" with; by default the start is accepted.</summary>
    public void AnswerStart(int status, string functionResult) => _startAnswer = Answer(BackendVocabulary.StartWalletLogin, status, functionResult);

    private static (int Status, string Body) Answer(string function, int status, string functionResult) => (status,
        status == 200 ? $$"""{"functionName":"{{function}}","functionResult":{{functionResult}}}""" : """{"error":"internal","errorMessage":"down"}""");

    private IReadOnlyList<JsonElement> FunctionRequests(string function) => [.. Backend.Requests
        .Where(request => request.Path == "/" + BackendRoutes.ExecuteFunction)
        .Select(request => JsonDocument.Parse(request.Body).RootElement)
        .Where(body => body.GetProperty("functionName").GetString() == function)];

    /// <summary>
    /// Loads a scene holding the wallet login with its two texts, its notice and the database record; the login wakes now.
    /// <see cref="Wallet"/> stays the first one built.
    /// </summary>
    public ZBDLoginController Load()
    {
        var name = "Wallet" + ++_sceneLoads;
        ZBDLoginController? built = null;
        SceneManager.Define(name, () =>
        {
            var login = new GameObject("ZBDLogin");
            built = login.AddComponent<ZBDLoginController>();
            built.baseUrl = WalletBase;
            built.WannaUseFirebase = true;
            login.AddComponent<FireBaseDatabaseController>();
            var canvas = UiBuilder.Canvas();
            built.emailText = UiBuilder.Text(canvas.Transform, "emailText", string.Empty, 30f, new Vector2(600f, 50f));
            built.GamerTagText = UiBuilder.Text(canvas.Transform, "GamerTagText", string.Empty, 30f, new Vector2(600f, 50f));
            built.noticePanel = UiBuilder.Element(canvas.Transform, "Notice").GameObject;
            built.noticePanel.SetActive(false);
            built.noticeText = UiBuilder.Text(built.noticePanel.Transform, "NoticeText", string.Empty, 30f, new Vector2(600f, 50f));
        });
        Host.LoadScene(name);
        Host.Step();
        Wallet ??= built!;
        return built!;
    }

    /// <summary>Starts a wallet login and runs the frame that takes the backend's answer to the start.</summary>
    public void StartLogin()
    {
        Wallet.StartLogin();
        Deliver(1);
    }

    /// <summary>Logs the game's backend client in at the stand-in, as the backend controller does at start.</summary>
    public void LogInToBackend()
    {
        BackendSettings.Client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "device-1", CreateAccount = true }, _ => { }, _ => { });
        Deliver(1);
    }

    /// <summary>Waits until <paramref name="count"/> pieces of work are queued for the main thread, then runs one frame.</summary>
    public void Deliver(int count)
    {
        MainThreadWork.WaitFor(Host, count);
        Host.Step();
    }

    /// <summary>
    /// Sends one more request to the stand-in and waits for its answer, so that a request the game had sent
    /// before has had its turn to be recorded.
    /// </summary>
    public void Barrier()
    {
        WebRequestOperation.Get(Backend.BaseUrl + "/barrier");
        Deliver(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        Backend.Dispose();
    }
}
