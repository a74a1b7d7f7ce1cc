/*
 * Maps positions between world, screen and interface rectangles, and plays short reward effects
 * such as flying currency, rising amounts and combo text. Void wrappers start the async methods
 * without waiting for them. An async effect usually takes an object from the scene's pool, places
 * it, starts tweens or particles, waits on a timer and recycles the object. The waits are matched
 * by hand to the length of the motion, so change both together. The particle helpers at the end
 * pass their work to the scene's ParticleViewComponent.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Interface;
using Quorvane.Engine.Media.Particles;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>Coordinate mappings between the world, the screen and the interface, and the fire-and-forget reward effects.</summary>
    public static class UIUtil
    {
        /// <summary>
        /// FlyTarget picks this sprite for money and for any currency without a case of its own.
        /// </summary>
        public const string MoneyParticleSprite = "TY_Money";
        public const string GemParticleSprite = "TY_zuanshi";
        /// <summary>
        /// The pool path of the combo object that PopupComboTextAsync fetches, not the text it
        /// shows.
        /// </summary>
        public const string ComboText = "点赞Combo信息";
        public const string FlyBpPointKey = "UIFlyBPPoint";

        /// <summary>
        /// Throws at the start of an effect, before anything has been fetched or shown.
        /// </summary>
        private static SceneObjectPoolContainer Pools(EntityScene scene) =>
            scene.GetComponent<SceneObjectPoolContainer>() ?? throw new InvalidOperationException("the scene has no SceneObjectPoolContainer");

        /// <summary>
        /// Waits are in milliseconds while tween durations are in seconds, so a tween of 2f goes
        /// with WaitAsync(2000).
        /// </summary>
        private static ScaleTimerComponent Scaled => TimeScaleComponent.Instance.ScaleTimerComponent;
        /// <summary>
        /// Goes with tweens marked SetIgnoreTimeScale, as in FlyObjAndPunchAsync and MoveToEnd, so
        /// motion and wait stay in step when game time is slowed.
        /// </summary>
        private static ScaleTimerComponent Unscaled => TimeScaleComponent.Instance.UnscaleTimerComponent;

        /// <summary>
        /// The world position as the camera sees it, on the plane of the interface rectangle. The
        /// interface camera only applies to a rectangle of a canvas drawn through a camera: the
        /// window layers are overlay canvases, whose world is the screen itself.
        /// </summary>
        public static void PositionMapToUICoords(RectTransform rectTransform, Vector3 position, Camera camera, Camera uiCamera, out Vector3 pos)
        {
            // Goes by way of the screen: the world camera gives the pixel, then that pixel is
            // projected onto the rectangle's plane.
            Vector2 screen = RectTransformUtility.WorldToScreenPoint(camera, position);
            RectTransformUtility.ScreenPointToWorldPointInRectangle(rectTransform, screen, Through(rectTransform, uiCamera), out pos);
        }

        /// <summary>The camera a screen point reaches the rectangle through: none for an overlay canvas, whose world is the screen.</summary>
        private static Camera? Through(RectTransform? rectTransform, Camera? camera)
        {
            // Searches upward from the rectangle. The root canvas's mode decides, because a nested
            // canvas is drawn the way its root is.
            Canvas? canvas = rectTransform?.SceneObject.GetComponentInParent<Canvas>(true);
            // With no canvas found, the given camera is kept.
            return canvas != null && canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : camera;
        }

        public static void ObjectPositionMapToUICoordsFromEntity(Entity entity, RectTransform rectTransform, Vector3 position, out Vector3 pos)
        {
            CameraViewComponent? cams = entity.DomainScene().Require<CameraViewComponent>();
            PositionMapToUICoords(rectTransform, position, cams.mainCamera, cams.uiCamera, out pos);
        }

        /// <summary>
        /// Maps the world origin, not the entity's own position; the entity only supplies the scene
        /// whose cameras are used.
        /// </summary>
        public static void PositionAtZeroMapToUICoordsFromEntity(Entity entity, RectTransform rectTransform, out Vector3 pos) =>
            ObjectPositionMapToUICoordsFromEntity(entity, rectTransform, Vector3.Zero, out pos);

        /// <summary>
        /// Null when there is no Global and also when its root is not a RectTransform; both callers
        /// turn that into an exception.
        /// </summary>
        private static RectTransform? NormalRoot() => Global.Instance?.uiNormalRoot as RectTransform;

        public static bool ScreenPointToLocalPointInRectangle(EntityScene scene, Vector2 screenPosition, out Vector2 localPoint)
        {
            // A missing camera view is tolerated and passes a null camera, while a missing root
            // throws.
            Camera? ui = scene.GetComponent<CameraViewComponent>()?.uiCamera;
            RectTransform root = NormalRoot() ?? throw new InvalidOperationException("no user-interface root to measure against");
            return RectTransformUtility.ScreenPointToLocalPointInRectangle(root, screenPosition, Through(root, ui), out localPoint);
        }

        /// <summary>
        /// The out value is a world position despite its name. It starts from the main camera, not
        /// the interface one, though Through drops either for an overlay root.
        /// </summary>
        public static bool ScreenPointToWorldPointInRectangle(EntityScene scene, Vector2 screenPosition, out Vector3 localPoint)
        {
            Camera? main = scene.GetComponent<CameraViewComponent>()?.mainCamera;
            RectTransform root = NormalRoot() ?? throw new InvalidOperationException("no user-interface root to measure against");
            return RectTransformUtility.ScreenPointToWorldPointInRectangle(root, screenPosition, Through(root, main), out localPoint);
        }

        /// <summary>The sprite and the currency-bar target of a currency's fly effect (no target for None).</summary>
        public static (string? sprite, Image? target, bool fly) FlyTarget(ESCurrencyBarViewComponent? bar, CurrencyType type) => type switch
        {
            CurrencyType.None => (null, null, false),
            CurrencyType.Gem => (GemParticleSprite, bar?.E_GemFlyImageImage, true),
            CurrencyType.MusicalCoin => (null, bar?.E_MusicalCoinFlyImageImage, true),
            _ => (MoneyParticleSprite, bar?.E_MoneyFlyImageImage, true),
        };

        /// <summary>
        /// Only shows the flight; no balance changes here. number is the count of particles in the
        /// burst.
        /// </summary>
        public static void FlyCurrency(EntityScene scene, Vector3 startPos, int number, CurrencyType type, Type? windowType = null)
        {
            UIComponent? ui = scene.GetComponent<UIComponent>();
            UICurrencyBar? bar = ui?.GetWindow<UICurrencyBar>();
            // Without the currency bar's window there is nothing to fly to, so the effect is
            // dropped silently.
            if (bar == null) return;
            var (sprite, target, fly) = FlyTarget(bar.View?.ESCurrencyBar?.View, type);
            if (!fly || !target.Alive()) return;
            windowType ??= typeof(UIMain);
            // Uses particle row 1 with lifetimes from 1 to 2 seconds and speeds from 3 to 5, so
            // the object is recycled about 2 seconds after it starts playing.
            ShowParticle(scene, windowType, startPos, target.Transform, 1, number, sprite, 1, 2, 3, 5).Coroutine();
        }

        public static async GameTask ShowParticle(EntityScene scene, Type windowType, Vector3 startPos, Transform targetTransform, int id, int count,
            string? spritePath, float minlifeTime, float maxlifeTime, float minSpeed, float maxSpeed)
        {
            UIWindow? window = scene.GetComponent<UIComponent>()?.GetWindow(windowType);
            // The window is the parent of the particles, so nothing plays when it is not there.
            if (window == null || !window.UITransform.Alive()) return;
            // Called before the first await, so the flight is announced even while the pool is
            // still fetching the object.
            CurrencyFlights.Expect(scene, targetTransform);
            // The row supplies only the prefab path; count, lifetimes and speeds come from the
            // arguments.
            DocParticle row = ConfigTablesComponent.Instance.tables.TbParticle.Get(id);
            SceneObjectPoolContainer pools = Pools(scene);
            SceneObject obj = await pools.FetchRequiredAsync(row.PrefabPath, window.UITransform);
            obj.Transform.Position = startPos;
            // An interface emitter on the object or below it is preferred; a plain emitter on the
            // object itself is the fallback.
            UIParticleEmitter? ui = obj.GetComponent<UIParticleEmitter>() ?? obj.GetComponentInChildren<UIParticleEmitter>(true);
            ParticleEmitter emitter = ui?.Emitter ?? obj.GetComponent<ParticleEmitter>()
                ?? throw new InvalidOperationException($"the particle template \"{row.PrefabPath}\" has no particle emitter");
            // A pooled object may still carry the settings of its last flight, so these are
            // written again before Play.
            emitter.Looping = false;
            emitter.AttractTarget = targetTransform;
            emitter.BurstTime = 0;
            emitter.BurstCount = count;
            emitter.LifetimeMin = minlifeTime;
            emitter.LifetimeMax = maxlifeTime;
            emitter.SpeedMin = minSpeed;
            emitter.SpeedMax = maxSpeed;
            // An empty path leaves the emitter's sprite as it is; FlyTarget gives null for
            // MusicalCoin, so that flight comes this way.
            if (!string.IsNullOrEmpty(spritePath))
                emitter.SetSprite(await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, obj.InstanceId, spritePath));
            // Started only after the sprite has loaded, so the burst does not appear with the
            // wrong picture.
            emitter.Play();
            // The burst happens at time 0, so the longest lifetime covers it: 2 seconds gives 2000
            // milliseconds.
            await Scaled.WaitAsync((double)(maxlifeTime * 1000f));
            if (!emitter.Alive()) return;
            emitter.Stop();
            pools.Recycle(obj);
        }

        public static void CreatMoneyText(EntityScene scene, Transform initTransform, CurrencyType type, double money) =>
            CreatMoneyTextAsync(scene, initTransform, type, money).Coroutine();

        public static async GameTask CreatMoneyTextAsync(EntityScene scene, Transform initTransform, CurrencyType type, double money)
        {
            SceneObjectPoolContainer pools = Pools(scene);
            SceneObject obj = await pools.FetchRequiredAsync(ResourcesPathWrap.ItemPriceText, pools.poolRoot);
            obj.Transform.Position = initTransform.Position;
            // A reused object's own tween may already have finished, so it is restarted on each
            // showing.
            TweenAnimation.RestartById(obj, "0");
            // Rises 1.5 units in 2 seconds, the same length as the wait before recycling.
            obj.Transform.TweenPosition(obj.Transform.Position + new Vector3(0, 1.5f, 0), 2f);
            RichText? text = obj.GetComponentInChildren<RichText>(true);
            if (text != null)
            {
                if (type == CurrencyType.Money) text.Text = RichTextHelper.GetMoneyFormat("+" + AmountText.ToUnit(money));
                else if (type == CurrencyType.Gem) text.Text = RichTextHelper.GetGemFormat("+" + AmountText.ToUnit(money));
            }
            await Scaled.WaitAsync(2000);
            if (obj.Alive()) pools.Recycle(obj);
        }

        /// <summary>
        /// What a reward gave, popped up over the windows at a point of the screen ("+36.2K" with
        /// its currency's picture): it grows in, rises and fades while the coins fly to the bar.
        /// </summary>
        public static void PopReward(EntityScene scene, Vector3 screenPosition, CurrencyType type, double amount)
        {
            // Zero and negative amounts show nothing.
            if (amount <= 0) return;
            string value = "+" + AmountText.ToUnit(amount);
            // Only Gem has its own format here; MusicalCoin is shown in the money format too.
            PopTextAsync(scene, screenPosition, type == CurrencyType.Gem ? RichTextHelper.GetGemFormat(value) : RichTextHelper.GetMoneyFormat(value)).Coroutine();
        }

        /// <summary>The same pop with a text of its own (a bonus that is not an amount of currency).</summary>
        public static async GameTask PopTextAsync(EntityScene scene, Vector3 screenPosition, string shown)
        {
            Transform? layer = scene?.GetComponent<UIComponent>()?.PopUpRoot;
            // The pop is decoration, so a missing scene, layer or text ends it quietly.
            if (scene == null || !layer.Alive() || string.IsNullOrEmpty(shown)) return;
            SceneObjectPoolContainer pools = Pools(scene);
            // This fetch may give null, which skips the pop; the other effects here use
            // FetchRequiredAsync.
            SceneObject? obj = await pools.FetchAsync(ResourcesPathWrap.RewardPop, layer);
            if (!obj.Alive()) return;
            Transform t = obj.Transform;
            // Later siblings are drawn on top, so the newest pop covers the older ones.
            t.SetAsLastSibling();
            t.Position = screenPosition;
            t.LocalScale = new Vector3(0.6f);
            RichText? text = obj.GetComponentInChildren<RichText>(true);
            if (text != null) text.Text = shown;
            CanvasGroup? group = obj.GetComponent<CanvasGroup>();
            // The fade below left a reused object at alpha 0; without this reset it would be
            // invisible.
            if (group != null) group.Alpha = 1f;
            // Grows from the 0.6 set above; OutBack overshoots full size slightly before settling.
            t.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
            // The rise of 120 takes 1.5 seconds, which equals the two waits below: 1000
            // milliseconds fully visible, then 500 fading.
            t.TweenPosition(screenPosition + new Vector3(0, 120, 0), 1.5f).SetEase(Ease.OutQuad);
            await Scaled.WaitAsync(1000);
            // The object can be destroyed during the wait, and the fade would then write to a dead
            // group.
            if (!obj.Alive()) return;
            if (group != null) Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.5f);
            await Scaled.WaitAsync(500);
            if (obj.Alive()) pools.Recycle(obj);
        }

        public static void Effect(EntityScene scene, string path, Vector3 position, long duration) =>
            EffectAsync(scene, path, position, duration).Coroutine();

        public static async GameTask EffectAsync(EntityScene scene, string path, Vector3 position, long duration)
        {
            SceneObjectPoolContainer pools = Pools(scene);
            // The parent canvas comes from the root scene, while the pool belongs to the scene
            // passed in.
            Transform? canvas = Root.Instance.EntityScene.GetComponent<CanvasViewComponent>()?.threeDCanvasTrans;
            SceneObject obj = await pools.FetchRequiredAsync(path, canvas);
            obj.Transform.Position = position;
            // duration is in milliseconds and is the whole time the effect stays out of the pool.
            await Scaled.WaitAsync(duration);
            if (obj.Alive()) pools.Recycle(obj);
        }

        public static void PopupComboText(EntityScene scene, Transform initTransform, int combo, Vector2 screenPosition) =>
            PopupComboTextAsync(scene, initTransform, combo, screenPosition).Coroutine();

        public static async GameTask PopupComboTextAsync(EntityScene scene, Transform initTransform, int combo, Vector2 screenPosition)
        {
            // Measured in the space of the normal interface root and applied further down as the
            // anchored position.
            ScreenPointToLocalPointInRectangle(scene, screenPosition, out Vector2 local);
            SceneObjectPoolContainer pools = Pools(scene);
            SceneObject obj = await pools.FetchRequiredAsync(ComboText, initTransform);
            obj.SetActive(true);
            // The parent and earlier uses can leave a pooled object scaled or turned, so both are
            // reset.
            obj.Transform.LocalScale = Vector3.One;
            obj.Transform.Rotation = Quaternion.Identity;
            RichText? text = obj.GetComponentInChildren<RichText>(true);
            ShowIncomeText? script = null;
            if (text != null)
            {
                text.Color = new Quorvane.Engine.Rendering.Color(1, 0, 0, 1);
                text.Text = string.Format(CultureInfo.InvariantCulture, "Combo ×{0}", combo);
                // The script sits on the text's own object and is optional; it supplies both the
                // animation and its length.
                script = text.SceneObject.GetComponent<ShowIncomeText>();
            }
            if (obj.Transform is RectTransform rect) rect.AnchoredPosition = local;
            script?.ReStart();
            // Without the script the wait is 0, so the text is recycled almost at once.
            await Scaled.WaitAsync(script?.GetLDuration() ?? 0);
            script?.ReWind();
            if (obj.Alive()) pools.Recycle(obj);
        }

        public static void FlyObjAndPunch(EntityScene scene, SceneObject obj, Vector3 endPos, Transform endTransform) =>
            FlyObjAndPunchAsync(scene, obj, endPos, endTransform).Coroutine();

        /// <summary>
        /// Takes over obj: it is recycled into the scene's pool at the end, so the caller must not
        /// use it afterwards.
        /// </summary>
        public static async GameTask FlyObjAndPunchAsync(EntityScene scene, SceneObject obj, Vector3 endPos, Transform endTransform)
        {
            obj.Transform.LocalScale = Vector3.Zero;
            // Grows from nothing in 0.8 seconds, and the flight starts only after the matching 800
            // millisecond wait.
            obj.Transform.TweenScale(1f, 0.8f).SetIgnoreTimeScale();
            await Unscaled.WaitAsync(800);
            obj.Transform.TweenPosition(endPos, 1f).SetIgnoreTimeScale();
            await Unscaled.WaitAsync(1000);
            if (obj.Alive()) Pools(scene).Recycle(obj);
            // The punch marks the arrival, so it comes after the flight and runs even if the
            // flying object has gone.
            if (endTransform.Alive()) endTransform.TweenPunchScale(new Vector3(0.2f), 0.3f, 10, 1);
        }

        public static void FlyBpPoint(EntityScene scene, Vector3 startPos, Vector3 endPos, int number) =>
            FlyBpPointAsync(scene, startPos, endPos, number).Coroutine();

        public static async GameTask FlyBpPointAsync(EntityScene scene, Vector3 startPos, Vector3 endPos, int number)
        {
            SceneObjectPoolContainer pools = Pools(scene);
            Transform? other = scene.GetComponent<UIComponent>()?.OtherRoot;
            // number is also the list's capacity, so a negative value throws; zero fetches no
            // icons.
            var icons = new List<SceneObject>(number);
            for (int i = 0; i < number; i++)
            {
                SceneObject icon = await pools.FetchRequiredAsync(FlyBpPointKey, other);
                icons.Add(icon);
                icon.Transform.Position = startPos;
                // A random direction over the full circle.
                float angle = RandomGenerator.RandFloat01() * MathF.Tau;
                // The square root spreads the icons evenly over a disc of radius 1; a plain random
                // radius would crowd the centre. A random 0.25 gives 0.5, so a quarter of the
                // icons land within half the radius, which is a quarter of the area.
                float r = MathF.Sqrt(RandomGenerator.RandFloat01());
                icon.Transform.TweenPosition(startPos + new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0), 0.5f);
            }
            await Unscaled.WaitAsync(500);
            // The icons leave together, since no flight is awaited; each one recycles itself on
            // arrival.
            foreach (SceneObject icon in icons) MoveToEnd(scene, icon, endPos).Coroutine();
        }

        /// <summary>
        /// The 0.7 second flight and the 700 millisecond wait must stay equal, or the icon vanishes
        /// early or lingers at the end point.
        /// </summary>
        public static async GameTask MoveToEnd(EntityScene scene, SceneObject obj, Vector3 endPos)
        {
            obj.Transform.TweenPosition(endPos, 0.7f).SetIgnoreTimeScale();
            await Unscaled.WaitAsync(700);
            if (obj.Alive()) Pools(scene).Recycle(obj);
        }
    }

    public static class ParticleUtil
    {
        /// <summary>
        /// Without a ParticleViewComponent the whole chain is skipped, Coroutine included, so
        /// nothing plays and nothing fails.
        /// </summary>
        public static void PlayMoneyParticle1(EntityScene scene, Transform parentTransform) =>
            scene.GetComponent<ParticleViewComponent>()?.PlayAsync("钱特效1", parentTransform).Coroutine();

        public static void PlayMoneyParticle3(EntityScene scene, Transform parentTransform) =>
            scene.GetComponent<ParticleViewComponent>()?.PlayAsync("钱特效3", parentTransform).Coroutine();
    }

    public static class ParticleHelper
    {
        /// <summary>
        /// The awaitable counterpart of the ParticleUtil calls, for a path of the caller's choice;
        /// it completes at once when the scene has no ParticleViewComponent.
        /// </summary>
        public static async GameTask Play(EntityScene scene, string path, Transform parentTransform)
        {
            ParticleViewComponent? view = scene.GetComponent<ParticleViewComponent>();
            if (view != null) await view.PlayAsync(path, parentTransform);
        }
    }
}
