using System.Collections;
using Engine;

namespace RopeDelivery;

/// <summary>
/// Plays a promotional video that a web address serves as base64 text: the text is fetched when the
/// component starts, written as <see cref="k_AdName"/> in the persistent data folder and prepared; once
/// prepared the player's first child is shown and the video played, and a video that has finished is
/// started again on the next frame. A failed download leaves everything as it was, without a retry.
/// </summary>
public class VideoAdPlayer : Behaviour
{
    public const string k_AdName = "VideoAd.mp4";

    public VideoPlayer? VideoPlayer;
    public bool PlayWhenReady = true;

    /// <summary>The address of the base64 text; empty takes the game backend's promotional video.</summary>
    public string VideoAdUrlBase64 = string.Empty;

    /// <summary>Kept for the designer; not read.</summary>
    public string VideoAdUrlMP4 = string.Empty;

    /// <summary>The address fetched: <see cref="VideoAdUrlBase64"/>, or the backend's route when that is empty.</summary>
    public string SourceAddress => VideoAdUrlBase64.Length > 0 ? VideoAdUrlBase64 : BackendSettings.BaseUrl.TrimEnd('/') + "/" + Backend.Client.BackendRoutes.PromoVideo;

    // The engine has no editor: the first video player among the children is taken when none is set.
    protected override void Awake() => VideoPlayer ??= GetComponentInChildren<VideoPlayer>(includeInactive: true);

    protected override void Start() => StartCoroutine(Download());

    protected override void Update()
    {
        if (!PlayWhenReady || VideoPlayer is not { IsPrepared: true, IsPlaying: false } player) return;
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
        player.Play();
    }

    private IEnumerator Download()
    {
        var request = WebRequestOperation.Get(SourceAddress);
        yield return request;
        if (!request.Succeeded)
        {
            Log.Warning($"The promotional video could not be fetched from {request.Url}: {request.Error}");
            yield break;
        }
        if (VideoAdFile.Write(request.Text, k_AdName) is not { } address || VideoPlayer is null) yield break;
        VideoPlayer.Url = address;
        VideoPlayer.Prepare();
    }
}
