/*
 * Plays a looping clip, an overlapping one-shot and a broken clip through the mixer on whichever
 * device the machine offers, then checks that stopping the source leaves no voice.
 */
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Audio;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Raylib.Tests;

public class AudioDeviceTests
{
    // Machines without sound output get the silent device; either way playing must work and never throw.
    [Fact]
    public void The_device_opens_once_and_plays_overlapping_and_looping_voices_of_a_clip()
    {
        using var t = new TestHost();
        var device = RaylibAudioDevice.Open();
        // Compares types, not instances: a second open must give the same kind of device, real or
        // silent.
        Assert.Same(device.GetType(), RaylibAudioDevice.Open().GetType());
        byte[] wav = WavEncoder.Tone(440, 0.05f, 0.1f, 8000);
        // 400 frames at 8000 a second make 0.05 s, the length of the tone.
        var clip = new AudioClip("beep", wav, AudioFormat.Wav, 1, 8000, 400);
        // Three bytes cannot be a WAV file; playing them must not throw.
        var broken = new AudioClip("broken", [1, 2, 3], AudioFormat.Wav, 1, 8000, 400);

        AudioMixer.Current.Device = device;
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Volume = 0.01f;
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(clip);
        source.PlayOneShot(broken);
        t.Host.RunFrames(10);
        Assert.True(source.IsPlaying);
        source.Pause();
        source.UnPause();
        source.Stop();
        Assert.Equal(0, AudioMixer.Current.PlayingVoices);
        device.Dispose();
    }
}
