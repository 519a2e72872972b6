using System.Collections;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;

/// <summary>
/// HTTP requests to the game's web services: a GET, or a POST of form fields when fields are given. Each request
/// goes to a pooled handler that waits for the answer frame by frame and then hands the reply text to
/// <c>onSuccess</c> or the error text to <c>onFailure</c>, on the main thread. Time-outs, redirects and
/// certificates are the platform client's; nothing here cancels a request, so a callback still runs when its
/// screen has gone.
/// </summary>
public sealed class WebRequest
{
    readonly InstancePool<WebRequestHandler> _handlers = new();

    public static WebRequest Instance => Singleton<WebRequest>.Instance;

    WebRequest() { }

    /// <summary>A GET without callbacks: the reply is dropped.</summary>
    public void Send(string uri) => Send(uri, null, null, null);

    /// <summary>A GET.</summary>
    public void Send(string uri, Action<string> onSuccess, Action<string> onFailure) => Send(uri, null, onSuccess, onFailure);

    /// <summary>A POST of <paramref name="postVars"/> as a url-encoded form (in the dictionary's order), or a GET when it is null.</summary>
    public void Send(string uri, Dictionary<string, string> postVars, Action<string> onSuccess, Action<string> onFailure) =>
        _handlers.GetItem().IssueRequest(uri, postVars, onSuccess, onFailure);

    /// <summary>Handlers made so far (they are kept for the whole process).</summary>
    internal int HandlerCount
    {
        get
        {
            int n = 0;
            _handlers.ForEach(_ => n++);
            return n;
        }
    }

    internal void ForEachHandler(Action<WebRequestHandler> action) => _handlers.ForEach(action);
}

/// <summary>One pooled request handler: free while its component is not waiting for an answer.</summary>
public sealed class WebRequestHandler : IPoolable
{
    WebRequestHandlerComponent _handlerComponent;

    public WebRequestHandler() => _handlerComponent = MakeComponent();

    public WebRequestHandlerComponent Component => _handlerComponent;

    public bool Available => _handlerComponent == null || _handlerComponent.IsDestroyed || !_handlerComponent.Working;

    public void Release() { }

    public void IssueRequest(string uri, Dictionary<string, string> postVars, Action<string> onSuccess, Action<string> onFailure)
    {
        // A component whose scene object went away (a new root object) is made again on the current one.
        if (_handlerComponent == null || _handlerComponent.IsDestroyed)
            _handlerComponent = MakeComponent();
        _handlerComponent.Enabled = true;
        _handlerComponent.IssueRequest(uri, postVars, onSuccess, onFailure);
    }

    // The components live on the root object's scene object, so their waiting goes on while the game is paused and
    // across screens; without a root object (early in start-up, tests) on a scene object of their own.
    static WebRequestHandlerComponent MakeComponent()
    {
        var main = VornMain.Instance;
        Node host = main != null && !main.IsDestroyed ? main.Node : OwnHost();
        var component = host.Add<WebRequestHandlerComponent>();
        component.Enabled = false;
        return component;
    }

    static Node s_ownHost;

    static Node OwnHost()
    {
        if (s_ownHost == null || s_ownHost.IsDestroyed)
            s_ownHost = new Node("WebRequests");
        return s_ownHost;
    }
}

/// <summary>Sends one request at a time and waits for it frame by frame; its callbacks run from its routine.</summary>
public sealed class WebRequestHandlerComponent : Component
{
    public string uri;
    public Action<string> onSuccess;
    public Action<string> onFailure;

    /// <summary>True while a request with callbacks waits for its answer.</summary>
    public bool Working { get; private set; }

    public void IssueRequest(string uri, Dictionary<string, string> postVars, Action<string> onSuccess, Action<string> onFailure)
    {
        this.uri = uri;
        this.onSuccess = onSuccess;
        this.onFailure = onFailure;
        var request = postVars != null
            ? Http.PostForm(uri, postVars.ToList(), null, null)
            : Http.Get(uri, null, null);
        if (onSuccess == null && onFailure == null)
        {
            // Nobody waits for the answer: the handler stays free and the reply is dropped.
            Enabled = false;
            return;
        }
        Working = true;
        StartRoutine(WaitForRequest(request));
    }

    IEnumerator WaitForRequest(HttpRequest request)
    {
        while (!request.IsDone)
            yield return null;
        var success = onSuccess;
        var failure = onFailure;
        onSuccess = null;
        onFailure = null;
        try
        {
            if (request.Succeeded)
                success?.Invoke(request.Result ?? "");
            else
                failure?.Invoke(string.IsNullOrEmpty(request.Result) ? "The request failed." : request.Result);
        }
        finally
        {
            // Free for the next request even when a callback failed.
            Working = false;
            Enabled = false;
        }
    }

    protected override void OnDestroy() => Working = false;
}
