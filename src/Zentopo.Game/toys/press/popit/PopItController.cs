using Zentopo.Engine;
using Zentopo.Game.App;

namespace Zentopo.Game.Toys.PopIt;

/// <summary>
/// What the pop-it board and the shape pop-its have in common: the touch ray's length and layers,
/// the camera it is cast from, and the pop clips with the source that plays them.
/// </summary>
public abstract class PopItController<T> : SingletonComponent<T> where T : PopItController<T>
{
    /// <summary>Length of the touch ray in world units.</summary>
    public float _rangeCheck = 100f;

    /// <summary>The bubbles' collider layers.</summary>
    public int _layerCheck = Physics.DefaultRaycastLayers;

    public Camera? _mainCamera;
    public AudioSource? audioSource;
    public AudioClip[] clipClick = Array.Empty<AudioClip>();

    /// <summary>Takes of the pop of a bubble pushed back out from behind (empty: the pops of <see cref="clipClick"/>).</summary>
    public AudioClip[] clipClickBack = Array.Empty<AudioClip>();

    /// <summary>Sets up the touch ray (camera, length in world units, layers) and the pop clips with their source.</summary>
    public void Wire(Camera camera, float rangeCheck, int layerCheck, AudioSource speaker, AudioClip[] clips, AudioClip[] clipsBack)
    {
        _mainCamera = camera;
        _rangeCheck = rangeCheck;
        _layerCheck = layerCheck;
        audioSource = speaker;
        clipClick = clips;
        clipClickBack = clipsBack;
    }

    /// <summary>Plays one of the pop clips, chosen at random.</summary>
    public void PlayAudio() => PlayAudio(pushBack: false);

    /// <summary>Plays one of the pop clips of a push, or of a push back, chosen at random.</summary>
    public void PlayAudio(bool pushBack)
    {
        var clips = pushBack && clipClickBack.Length > 0 ? clipClickBack : clipClick;
        if (clips.Length == 0 || audioSource is null) return;
        audioSource.PlayOneShot(clips[Random.Range(0, clips.Length)]);
    }
}
