using System.Collections;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Ads;

/// <summary>
/// The game's background web requests for text and pictures. Text requests start at once; picture requests wait
/// in a queue, at most <see cref="maxTextureRequests"/> run at a time and one starts per frame. Every callback
/// runs on the main thread, from a routine that looks at its request once per frame. Only transport failures
/// (no connection, no answer, a refused body, an undecodable picture) are failures: they are logged and call
/// nothing back; an answer with an error status is delivered like any other.
/// </summary>
public sealed class RequestRoutines : Behaviour
{
    /// <summary>Name of the persistent scene object that carries the component.</summary>
    public const string ObjectName = "RequestRoutines";

    public readonly Queue<IEnumerator> textureRequestQueue = new();
    public byte maxTextureRequests = 10;
    public byte currentTextureRequests;

    /// <summary>
    /// The run's request component: the one on the persistent "RequestRoutines" object, created (and kept across
    /// scene loads) the first time it is asked for.
    /// </summary>
    public static RequestRoutines Shared
    {
        get
        {
            Holder holder = GameEngine.Current.Singleton(() => new Holder());
            if (holder.routines is null || holder.routines.IsDestroyed)
            {
                var obj = new SceneObject(ObjectName);
                obj.KeepAcrossLoads();
                holder.routines = obj.AddComponent<RequestRoutines>();
            }
            return holder.routines;
        }
    }

    /// <summary>Picture requests waiting for a slot.</summary>
    public int QueuedTextureRequests => textureRequestQueue.Count;

    /// <summary>Starts a text request now; the callback gets the body as text and bytes, and <paramref name="callbackData"/> unchanged.</summary>
    public void GetText<T>(string url, Action<string, byte[], T>? callback, T callbackData) =>
        StartRoutine(GetTextRoutine(url, callback, callbackData));

    /// <summary>Queues a picture request; it starts in a later frame when a slot is free.</summary>
    public void GetTexture<T>(string url, Action<Texture, T>? callback, T callbackData) =>
        textureRequestQueue.Enqueue(GetTextureRoutine(url, callback, callbackData));

    public IEnumerator GetTextRoutine<T>(string url, Action<string, byte[], T>? callback, T callbackData)
    {
        WebRequest request = GameEngine.Current.Application.Web.Get(url);
        while (!request.IsDone)
        {
            yield return null;
        }
        if (request.Error is not null)
        {
            Log.Error($"RequestRoutines - GET {url} failed: {request.Error}");
            yield break;
        }
        callback?.Invoke(request.Text, request.Bytes, callbackData);
    }

    public IEnumerator GetTextureRoutine<T>(string url, Action<Texture, T>? callback, T callbackData)
    {
        WebRequest request = GameEngine.Current.Application.Web.GetPicture(url);
        while (!request.IsDone)
        {
            yield return null;
        }
        // The slot is freed before the callback runs, so a callback that throws cannot stall the queue.
        FreeSlot();
        if (request.Error is not null || request.Picture is null)
        {
            Log.Error($"RequestRoutines - GET {url} failed: {request.Error ?? "no picture was decoded"}");
            yield break;
        }
        callback?.Invoke(request.Picture, callbackData);
    }

    protected override void Update()
    {
        if (textureRequestQueue.Count > 0 && currentTextureRequests < maxTextureRequests)
        {
            currentTextureRequests++;
            StartRoutine(textureRequestQueue.Dequeue());
        }
    }

    private void FreeSlot()
    {
        if (currentTextureRequests > 0)
        {
            currentTextureRequests--;
        }
    }

    private sealed class Holder
    {
        public RequestRoutines? routines;
    }
}
