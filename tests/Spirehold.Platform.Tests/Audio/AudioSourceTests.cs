/*
 * Checks how an AudioSource drives its device, using a backend that records each voice with its
 * clip, volume and state instead of making sound. Play, Pause and Mute are expected to act at
 * once, while Update is what starts a clip whose samples came late and notices that a voice has
 * ended. The source keeps its own idea of playing apart from the device, so it can be playing with
 * no voice at all.
 */
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Silent mono clip: the sample count is the rate times the length, so 0.5 s gives 22050
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) =>
        new(name, 44100, 1, new short[(int)(44100 * seconds)]);

    [Fact]
    public void MusicAskedForBeforeItsSamplesExistStartsWhenTheyArrive()
    {
        var device = new RecordingAudioBackend();
        // Made from a name alone, the clip has no samples until SetSamples is called.
        var clip = new AudioClip("Music/Late");
        var source = new AudioSource(device) { Clip = clip, Loop = true };

        source.Play();
        source.Update();
        // The request counts as playing even though no voice could be started.
        Assert.True(source.IsPlaying);
        Assert.Empty(device.Voices);

        // 88200 values in two channels are 44100 frames, one second of sound.
        clip.SetSamples(44100, 2, new short[88200]);
        source.Update();
        var voice = Assert.Single(device.Voices);
        Assert.Equal("Music/Late", voice.Clip.Name);
        Assert.True(voice.Loop);
        Assert.Equal(VoiceState.Playing, voice.State);
    }

    [Fact]
    public void PausedWhileWaitingForSamplesStaysPausedWhenTheyArrive()
    {
        var device = new RecordingAudioBackend();
        var clip = new AudioClip("Music/Late");
        var source = new AudioSource(device) { Clip = clip, Loop = true };
        source.Play();
        // Nothing sounds yet, so the pause has to be remembered by the source and applied when the
        // voice is made.
        source.Pause();
        clip.SetSamples(44100, 1, new short[100]);
        source.Update();
        // The voice does get created by Update, but in the paused state; UnPause then starts that
        // same voice without another Update.
        Assert.Equal(VoiceState.Paused, Assert.Single(device.Voices).State);
        source.UnPause();
        Assert.Equal(VoiceState.Playing, device.Voices[0].State);
    }

    [Fact]
    public void MutingSilencesWithoutStoppingAndUnmutingRestoresVolumeTimesGain()
    {
        var device = new RecordingAudioBackend();
        var source = new AudioSource(device) { Clip = Clip("m"), Loop = true, Volume = 0.8f, Gain = 0.5f };
        source.Play();
        var voice = device.Voices[0];
        // Volume times gain: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, voice.Volume, 4);

        source.Mute = true;
        // Only the voice's volume drops to zero. It keeps running, so music goes on from the right
        // place after unmuting.
        Assert.Equal(0f, voice.Volume);
        Assert.Equal(VoiceState.Playing, voice.State);
        Assert.True(source.IsPlaying);

        source.Mute = false;
        Assert.Equal(0.4f, voice.Volume, 4);
    }

    [Fact]
    public void OneShotsOverlapAndAreSilencedByMute()
    {
        var device = new RecordingAudioBackend();
        var source = new AudioSource(device);
        var a = source.PlayOneShot(Clip("a"), 0.5f);
        var b = source.PlayOneShot(Clip("b"));
        Assert.True(device.IsPlaying(a) && device.IsPlaying(b));
        Assert.Equal(0.5f, device.Voice(a)!.Volume);

        // Reaches one-shots that are already sounding, not only later ones.
        source.Mute = true;
        Assert.Equal(0f, device.Voice(a)!.Volume);
        Assert.Equal(0f, device.Voice(b)!.Volume);
        // While muted a one-shot is not started at all: the result is 0, meaning no voice, and the
        // device still has just the two from before.
        Assert.Equal(0, source.PlayOneShot(Clip("c")));
        Assert.Equal(2, device.Voices.Count);
    }

    [Fact]
    public void PlayRestartsFromTheBeginningWithANewVoice()
    {
        var device = new RecordingAudioBackend();
        var source = new AudioSource(device) { Clip = Clip("m"), Loop = true };
        source.Play();
        source.Play();
        Assert.Equal(2, device.Voices.Count);
        // The first voice must be stopped, or both would sound together.
        Assert.Equal(VoiceState.Stopped, device.Voices[0].State);
        Assert.Equal(VoiceState.Playing, device.Voices[1].State);
    }

    [Fact]
    public void AOneShotMainClipEndsWhenTheDeviceFinishesIt()
    {
        // The device reads this variable as its clock through the lambda, so setting it moves time
        // on without waiting.
        var now = 0.0;
        var device = new RecordingAudioBackend(() => now);
        var source = new AudioSource(device) { Clip = Clip("jingle", 0.5f) };
        source.Play();
        // The clip lasts 0.5 s: at 0.4 it still plays, at 0.6 it is over, and the source learns of
        // it in Update.
        now = 0.4;
        source.Update();
        Assert.True(source.IsPlaying);
        now = 0.6;
        source.Update();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void WithoutADeviceEverythingIsANoOp()
    {
        var source = new AudioSource(SilentAudioBackend.Instance) { Clip = Clip("m"), Loop = true };
        source.Play();
        source.Mute = true;
        source.Pause();
        source.UnPause();
        source.Update();
        Assert.Equal(0, source.PlayOneShot(Clip("x")));
        // Still true without a voice, so game code that asks whether music is playing behaves the
        // same on a machine without sound.
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.MainVoice);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeIsKeptBetweenZeroAndOne(float asked, float expected)
    {
        // NaN needs its own case, since it compares false with both bounds and would slip through
        // a plain clamp.
        var source = new AudioSource(new RecordingAudioBackend()) { Volume = asked };
        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void AClipTakesItsSamplesOnlyOnce()
    {
        var clip = new AudioClip("c");
        // Four values in two channels make two frames. The second call is refused and changes
        // neither count nor rate.
        Assert.True(clip.SetSamples(22050, 2, new short[4]));
        Assert.False(clip.SetSamples(44100, 1, new short[8]));
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal(22050, clip.SampleRate);
        // Three values cannot be divided into stereo frames.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", 44100, 2, new short[3]));
    }
}
