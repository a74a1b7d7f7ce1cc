using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Audio;
using Quorvane.Engine.Media.Feedback;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>The player's sound, music and vibration switches as the views read them.</summary>
    public static class PlayerSettings
    {
        // The saved switches of the domain scene's SettingComponent; on (their saved default)
        // while the scene has none yet.
        private static SettingComponent? Settings(Entity self) => self.DomainScene()?.GetComponent<SettingComponent>();

        public static bool SoundOn(Entity self) => Settings(self)?.soundOn ?? true;

        public static bool MusicOn(Entity self) => Settings(self)?.musicOn ?? true;

        public static bool VibrationOn(Entity self) => Settings(self)?.vibrationOn ?? true;
    }

    /// <summary>
    /// Plays sound templates (objects carrying one audio source): one-shot sounds from the
    /// scene-object pool, looping sounds kept by key, and one background-music object.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    public class AudioViewComponent : Entity, IAwake, IDestroy
    {
        /// <summary>Declared limit of simultaneous sounds; nothing enforces it.</summary>
        public int maxAudioCount = 20;

        /// <summary>One-shot sounds playing plus looping sounds started.</summary>
        public int currentAudioCount;

        public Transform? rootTransform;

        public Dictionary<string, AudioSource> loopDict = new();

        public SceneObject? bgmSceneObject;
    }

    [ObjectSystem]
    public class AudioViewComponentAwakeSystem : AwakeSystem<AudioViewComponent>
    {
        protected override void Awake(AudioViewComponent self)
        {
            var root = new SceneObject("AudioRoot");
            EngineObject.KeepAlive(root);
            self.rootTransform = root.Transform;
        }
    }

    [ObjectSystem]
    public class AudioViewComponentDestroySystem : DestroySystem<AudioViewComponent>
    {
        protected override void Destroy(AudioViewComponent self)
        {
            if (self.rootTransform.Alive()) EngineObject.Destroy(self.rootTransform.SceneObject);
            self.rootTransform = null;
            self.loopDict.Clear();
            self.bgmSceneObject = null;
        }
    }

    public static class AudioViewComponentSystem
    {
        private static SceneObjectPoolContainer Pools(Entity self) =>
            self.DomainScene()?.GetComponent<SceneObjectPoolContainer>()
            ?? throw new InvalidOperationException("the scene has no SceneObjectPoolContainer to fetch sounds from");

        private static SceneObject Fetched(SceneObject? obj, string key) =>
            obj ?? throw new InvalidOperationException($"no sound template \"{key}\" to play");

        private static AudioSource Source(SceneObject obj, string key) =>
            obj.GetComponent<AudioSource>() ?? throw new InvalidOperationException($"the sound template \"{key}\" has no AudioSource");

        /// <summary>Plays a sound once; completes when its instance is back in the pool after the clip's length of game time.</summary>
        public static async GameTask PlaySound(this AudioViewComponent self, string key, bool useAssetStore = false)
        {
            if (string.IsNullOrEmpty(key)) return;
            SceneObject obj = Fetched(await Pools(self).FetchAsync(key, self.rootTransform, useAssetStore), key);
            AudioSource source = Source(obj, key);
            source.Loop = false;
            source.Play();
            self.currentAudioCount++;
            double wait = (double)(source.ClipLength * 1000f);
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync(wait);
            // The game may have closed meanwhile; the pool then no longer takes the sound back.
            if (self.IsDisposed) return;
            Pools(self).Recycle(obj);
            self.currentAudioCount--;
        }

        public static async GameTask PlayLoopSound(this AudioViewComponent self, string key, bool useAssetStore = false)
        {
            if (string.IsNullOrEmpty(key)) return;
            SceneObject obj = Fetched(await Pools(self).FetchAsync(key, self.rootTransform, useAssetStore), key);
            AudioSource source = Source(obj, key);
            source.Loop = true;
            source.Play();
            self.loopDict[key] = source;
            self.currentAudioCount++;
        }

        public static void StopLoopSound(this AudioViewComponent self, string key)
        {
            if (self.loopDict.TryGetValue(key, out AudioSource? source) && source.Alive()) source.Stop();
        }

        /// <summary>Starts the music, or resumes it where it was paused (the key is then ignored); nothing while music is switched off.</summary>
        public static async GameTask PlayBGM(this AudioViewComponent self, string key)
        {
            if (string.IsNullOrEmpty(key) || !PlayerSettings.MusicOn(self)) return;
            if (!self.bgmSceneObject.Alive())
            {
                SceneObject obj = Fetched(await Pools(self).FetchAsync(key, self.rootTransform), key);
                obj.SetActive(true);
                AudioSource source = Source(obj, key);
                source.Loop = true;
                source.Play();
                self.bgmSceneObject = obj;
                return;
            }
            // A paused source resumes where it stopped.
            self.bgmSceneObject.Require<AudioSource>().Play();
        }

        public static void StopBGM(this AudioViewComponent self)
        {
            if (!self.bgmSceneObject.Alive()) return;
            self.bgmSceneObject.GetComponent<AudioSource>()?.Pause();
        }
    }

    /// <summary>The sound front end game code calls: the player's sound setting, a mute flag and the two feedback sounds.</summary>
    public class AudioPlayerViewComponent : Entity, IAwake
    {
        public bool isMute;
    }

    public static class AudioPlayerViewComponentSystem
    {
        private static AudioViewComponent Player(Entity self) =>
            self.DomainScene()?.GetComponent<AudioViewComponent>()
            ?? throw new InvalidOperationException("the scene has no AudioViewComponent");

        public static void Mute(this AudioPlayerViewComponent self) => self.isMute = true;

        public static void UnMute(this AudioPlayerViewComponent self) => self.isMute = false;

        public static async GameTask PlaySound(this AudioPlayerViewComponent self, string key, bool useAssetStore = false)
        {
            if (!PlayerSettings.SoundOn(self) || self.isMute) return;
            await Player(self).PlaySound(key, useAssetStore);
        }

        public static async GameTask PlayLoopSound(this AudioPlayerViewComponent self, string key, bool useAssetStore = false)
        {
            if (!PlayerSettings.SoundOn(self) || self.isMute) return;
            await Player(self).PlayLoopSound(key, useAssetStore);
        }

        public static void StopLoopSound(this AudioPlayerViewComponent self, string key)
        {
            if (self.isMute) return;
            Player(self).StopLoopSound(key);
        }

        /// <summary>The music setting is checked by the audio player; the sound setting does not apply to music.</summary>
        public static async GameTask PlayBgm(this AudioPlayerViewComponent self, string key)
        {
            if (self.isMute) return;
            await Player(self).PlayBGM(key);
        }

        public static void StopBgm(this AudioPlayerViewComponent self) => Player(self).StopBGM();

        public static void PlayMoneySound(this AudioPlayerViewComponent self)
        {
            self.PlaySound(ResourcesPathWrap.MoneySound).Coroutine();
            self.DomainScene()?.GetComponent<VibrationViewComponent>()?.Play();
        }

        public static void PlayUpgradeSound(this AudioPlayerViewComponent self)
        {
            self.PlaySound(ResourcesPathWrap.UpgradeSound).Coroutine();
            self.DomainScene()?.GetComponent<VibrationViewComponent>()?.Play();
        }
    }

    /// <summary>The game's one haptic pulse, under the player's vibration setting.</summary>
    [ComponentOf(typeof(EntityScene))]
    public class VibrationViewComponent : Entity, IAwake
    {
        public const float Amplitude = 0.2f;
        public const float Frequency = 0.3f;

        public void Play()
        {
            if (!PlayerSettings.VibrationOn(this)) return;
            Haptics.Emphasis(Amplitude, Frequency);
        }
    }

    /// <summary>Entry point of particle effects by asset key; requests are accepted and show nothing yet.</summary>
    [ComponentOf(typeof(EntityScene))]
    public class ParticleViewComponent : Entity, IAwake
    {
    }

    public static class ParticleViewComponentSystem
    {
        public static GameTask PlayAsync(this ParticleViewComponent self, string particlePath, Transform parentTransform) => GameTask.CompletedTask;
    }
}
