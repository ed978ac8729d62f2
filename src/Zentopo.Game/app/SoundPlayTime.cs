/*
 * Start decides between playing at once and waiting, and Update then counts frame time until the
 * next play is due. Both go through PlayClip. Without loopCheck the component destroys itself
 * after its first play, leaving the object and its audio source in place.
 */
using Zentopo.Engine;

namespace Zentopo.Game.App;

/// <summary>Plays a clip after a wait, once or at intervals (placed on scene objects that need it).</summary>
public sealed class SoundPlayTime : Component
{
    public bool playOnAwake;
    public bool loopCheck;
    [NotSceneValue] public float timer;
    public float waitTime = 1.0f;
    [NotSceneValue] public float loopTime;
    public float loopWaitTime;
    public bool flag;
    public AudioClip? sound01;
    [NotSceneValue] public AudioSource? audioSource;

    protected override void Start()
    {
        loopTime = loopWaitTime;
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null) audioSource.playOnAwake = playOnAwake;
        if (!playOnAwake)
        {
            loopTime = 0f;
            return;
        }
        PlayClip();
        if (!loopCheck) Destroy(this);
    }

    protected override void Update()
    {
        loopTime -= Time.deltaTime;
        timer += Time.deltaTime;
        // The timer is not reset, so waitTime delays only the first play and loopTime paces the
        // rest: waits of 1 and 3 play near 1, 4 and 7 seconds.
        if (timer >= waitTime && !flag && loopTime <= 0f)
        {
            PlayClip();
            flag = false;
            loopTime = loopWaitTime;
            if (!loopCheck) Destroy(this);
        }
    }

    void PlayClip()
    {
        if (audioSource is null) return;
        audioSource.clip = sound01;
        audioSource.Play();
    }
}
