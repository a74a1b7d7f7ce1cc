/*
 * Runs a seated customer's visit at a producer, from taking the seat to paying for the catch.
 * StartFishing looks up the reserved producer and enters a loop of casting, waiting and landing
 * fish until the share is full. A rare fish breaks that loop; the player's tap leads to the
 * rare-fish window, and ContinueFishing starts the loop again. A full share sends the customer to
 * the exit spot, where a tap runs GoPay. Progress lives in fields of CustomerView, so Init must
 * have run first, and the node lookups tell these steps where to stand, fly fish and show the
 * catch.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The nodes of a producer's scene object that a seated customer uses.</summary>
    public static class CustomerProducerNodes
    {
        /// <summary>The producer's scene object, as its view bound it; null before the view has loaded.</summary>
        public static Transform? Node(Producer? producer)
        {
            // A disposed or missing producer and a scene object that is no longer alive all come
            // back as plain null, so callers can chain with "?." and need no checks of their own.
            if (producer == null || producer.IsDisposed) return null;
            Transform? node = producer.GetComponent<ProducerView>()?.templateObjTransform;
            return node.Alive() ? node : null;
        }

        private static Transform? Deep(Producer? producer, string name)
        {
            Transform? node = Node(producer);
            return node.Alive() ? UIFindHelper.FindDeepChild(node, name) : null;
        }

        /// <summary>Where a seated customer stands ("操作员位置").</summary>
        public static Transform? Seat(Producer? producer)
        {
            // The operator node bound by the view is preferred; the search by name runs only when
            // that one is missing or no longer alive.
            Transform? op = producer?.GetComponent<ProducerView>()?.operatorTransform;
            return op.Alive() ? op : Deep(producer, ProducerView.OperatorNode);
        }

        /// <summary>Where a customer with its share waits ("已解锁/离开位置"); the seat when the producer has none.</summary>
        public static Transform? ExitSpot(Producer? producer) => Node(producer)?.Find("已解锁/离开位置") ?? Seat(producer);

        /// <summary>
        /// Null when the producer has no such node; ShowFlyFish then leaves out the flying picture
        /// and still refreshes the basket.
        /// </summary>
        public static Transform? FlyTarget(Producer? producer) => Node(producer)?.Find("已解锁/飞鱼点");

        /// <summary>
        /// Bait hides this button while a rare fish waits for its tap, and OnRare shows it again.
        /// </summary>
        public static Transform? UpgradeButton(Producer? producer) => Deep(producer, "打开升级界面按钮");

        /// <summary>The basket of the producer's current look: "鱼框" under the look whose index is the reset count.</summary>
        public static Transform? Basket(Producer? producer)
        {
            Transform? looks = Node(producer)?.Find("已解锁/升级外观");
            if (!looks.Alive()) return null;
            // A producer without the reset component counts as reset 0 and uses the first look.
            // With three looks, resets 0 to 2 pick children 0 to 2, and reset 3 gives null, which
            // leaves the basket untouched.
            int reset = producer?.GetComponent<WrapResetComponent>()?.reset ?? 0;
            if (reset < 0 || reset >= looks.ChildCount) return null;
            return looks.GetChild(reset).Find("鱼框");
        }
    }

    /// <summary>
    /// Extension methods that hold no state of their own. The customer can be disposed during any
    /// of the timed waits, so code that goes on after one checks IsDisposed before touching the
    /// view again.
    /// </summary>
    public static class CustomerViewFishingProcessSystem
    {
        /// <summary>
        /// These names go to the skeleton as they are, and some also to GetAnimTime, so a changed
        /// name affects the timing of the visit as well as its look. PlayAnimByFishingState picks
        /// the hook, wait and two bait animations from the state; the other three are played
        /// directly.
        /// </summary>
        public const string HookSlingAnim = "Put the hook";
        public const string WaitAnim = "Wait";
        public const string BaitAnim = "Bait";
        public const string BaitRareAnim = "Bait-Rare";
        public const string GetRareIdleAnim = "GetRareIdle";
        public const string TakeFishIdleAnim = "TakeFishIdle";
        public const string WalkOutAnim = "walk2";

        /// <summary>
        /// The game's scaled timer. Its waits are given in milliseconds, while waitTime and
        /// GetAnimTime are in seconds, hence the factor 1000 at the calls: a waitTime of 2.5
        /// becomes 2500.
        /// </summary>
        private static ScaleTimerComponent Clock => TimeScaleComponent.Instance.ScaleTimerComponent;

        private static GameStatsComponent? Stats(CustomerView self) => self.DomainScene()?.GetComponent<GameStatsComponent>();

        public static GameTask LoadFishing(this CustomerView self)
        {
            self.Init();
            return GameTask.CompletedTask;
        }

        /// <summary>
        /// Called through LoadFishing while the customer view loads, after templateObjTransform has
        /// been set. The counters and references are reset before the check on the root, so a
        /// customer without a live scene object still starts from a clean state, only without
        /// buttons.
        /// </summary>
        public static void Init(this CustomerView self)
        {
            Transform root = self.templateObjTransform;
            Transform? canvasNode = root.Alive() ? root.Find("3DCanvas") : null;
            Canvas? canvas = canvasNode.Alive() ? canvasNode.SceneObject.GetComponent<Canvas>() : null;
            if (canvas != null) self.wrapCanvas = self.AddChild<WrapCanvas, Canvas>(canvas);
            self.fishingState = FishingState.None;
            self.nowItemCount = 0;
            self.itemMaxCount = NumericalCalculationComponent.Instance.GetCustomerCanCarryCount();
            self.allPrice = 0;
            self.goProducer = null;
            self.item = null;
            if (!root.Alive()) return;
            self.exitBtnTransform = root.Find("3DCanvas/退出按钮");
            self.customerExitBtn = self.exitBtnTransform.Alive() ? self.exitBtnTransform.SceneObject.GetComponent<Button>() : null;
            self.rareBtnTransform = root.Find("3DCanvas/稀有鱼点击按钮");
            self.exitTipTransform = root.Find("3DCanvas/鱼点击tip");
            self.rareBtn = self.rareBtnTransform.Alive() ? self.rareBtnTransform.SceneObject.GetComponent<Button>() : null;
            // The two taps that drive the visit from outside the loop: exit leads to GoPay and
            // rare fish to OnRare. The listeners are removed when the view is destroyed.
            self.customerExitBtn?.OnClick.AddListener(self.GoPay);
            self.rareBtn?.OnClick.AddListener(self.OnRare);
        }

        /// <summary>Seats the customer at its producer and runs the visit.</summary>
        public static async GameTask StartFishing(this CustomerView self)
        {
            // goProductionLineId and goProducerId must already hold the seat that SetShopPosition
            // reserved. If the lookup finds no producer, goProducer stays null and Wait throws.
            self.goProducer = CustomerHelper.FirstWorld(self)?.GetComponent<ProductionLineComponent>()?.GetProducer(self.goProductionLineId, self.goProducerId);
            self.nowItemCount = 0;
            self.fishingToken = new TaskCancellationToken();
            await self.SetToChairPosition();
            if (self.IsDisposed) return;
            await self.FishingAndExit(self.fishingToken);
        }

        public static async GameTask SetToChairPosition(this CustomerView self)
        {
            Transform? seat = CustomerProducerNodes.Seat(self.goProducer);
            if (seat.Alive() && self.templateObjTransform.Alive()) self.templateObjTransform.Position = seat.Position;
            await Clock.WaitAsync(10);
            if (self.IsDisposed) return;
            EntityScene scene = self.DomainScene();
            GameStatsComponent? stats = Stats(self);
            // The camera step belongs to the first customer that sits down while HasOverGuide is
            // unset. The flag is set before the camera is looked up, so the step counts as done
            // even when there is no camera to move.
            if (stats == null || stats.GetBool(GameStatsType.HasOverGuide)) return;
            stats.SetBool(GameStatsType.HasOverGuide);
            CameraMove? move = scene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            if (move == null) return;
            move.CameraSetSize(15f, 1.5f);
            move.CancelBoundEntity();
        }

        public static async GameTask<bool> FishingAndExit(this CustomerView self, TaskCancellationToken token)
        {
            bool done = await self.FishingProgress(token);
            // A false result leaves the customer in its seat: after a rare fish the visit resumes
            // through ContinueFishing, which calls this method again.
            if (done && !self.IsDisposed) self.WaitClickToExiting().Coroutine();
            return done;
        }

        /// <summary>Fish until the share is full; false when a rare fish stopped the loop.</summary>
        public static async GameTask<bool> FishingProgress(this CustomerView self, TaskCancellationToken token)
        {
            // The count is not reset here, so a resumed visit carries on where it stopped. With a
            // share of 3 and a rare fish as the second catch, the loop ends at 1, ContinueFishing
            // raises it to 2, and one more round fills the share. A share of 0 returns true at
            // once.
            while (self.nowItemCount < self.itemMaxCount)
            {
                await self.HookSling();
                if (self.IsDisposed) return false;
                await self.Wait();
                if (self.IsDisposed) return false;
                await self.Bait(token);
                // Bait cancels the token when the fish is rare. The count must not rise here in
                // that case, because ContinueFishing adds the rare fish after its window.
                if (self.IsDisposed || token.IsCancel) return false;
                self.nowItemCount += 1;
            }
            return true;
        }

        public static async GameTask HookSling(this CustomerView self)
        {
            self.fishingState = FishingState.HookSling;
            await self.PlayAnimByFishingState();
        }

        public static async GameTask Wait(this CustomerView self)
        {
            // Set before the animation starts, because PlayAnimByFishingState reads waitTime as
            // the length of the looped wait animation.
            self.waitTime = NumericalCalculationComponent.Instance.GetCustomerWaitTime(self.goProducer ?? throw new InvalidOperationException("a customer waits only at a producer"));
            self.fishingState = FishingState.Waiting;
            // Not awaited: the animation runs beside the timer below, and that timer alone decides
            // when the fish bites.
            self.PlayAnimByFishingState().Coroutine();
            await Clock.WaitAsync(self.waitTime * 1000);
        }

        public static async GameTask PlayAnimByFishingState(this CustomerView self)
        {
            // Loading leaves the skeleton at speed 1.5 for the walk in, so the speed is put back
            // to normal here.
            self.SetAnimSpeed(1f);
            // Ends the wait of the previous state. The waiting animation is started without being
            // awaited, so its timer may still be pending when the bait animation begins.
            self.stateCancellationToken?.Cancel();
            self.stateCancellationToken = null;
            string? anim = self.fishingState switch
            {
                FishingState.HookSling => HookSlingAnim,
                FishingState.Waiting => WaitAnim,
                FishingState.Bait => BaitAnim,
                FishingState.BaitRare => BaitRareAnim,
                _ => null,
            };
            if (anim == null) return;
            bool looped = self.fishingState == FishingState.Waiting;
            self.PlayAnim(anim, looped);
            var token = new TaskCancellationToken();
            self.stateCancellationToken = token;
            // A looped animation has no end of its own, so its wait lasts as long as the
            // customer's waitTime; the others last for their own length.
            double seconds = looped ? self.waitTime : self.GetAnimTime(anim);
            await Clock.WaitAsync(seconds * 1000, token);
        }

        /// <summary>Lands one fish: produced, recorded, priced into the catch and flown to the basket or held up when rare.</summary>
        public static async GameTask Bait(this CustomerView self, TaskCancellationToken token)
        {
            Producer producer = self.goProducer ?? throw new InvalidOperationException("a customer baits only at a producer");
            Item item = producer.GenProductionItem();
            CustomerHelper.FirstWorld(self)?.GetComponent<ProductionLineComponent>()?.AddFish(item.configId);
            // The price joins the total at the moment of the catch, for rare fish too.
            // ContinueFishing therefore adds only to the count, and GoPay pays this sum.
            self.allPrice += item.price;
            self.item = item;
            // the fish comes out of the water on the rod and hangs in the customer's hand: it is
            // taken from the pool straight onto the hand's bone (a fish moved while shown moves a
            // canvas, which has the interface sort its canvases again)
            ItemView itemView = item.AddComponent<ItemView>();
            try
            {
                // Without a hand bone the picture hangs on the customer's own root.
                await itemView.Load(FishBone(self) ?? self.templateObjTransform);
            }
            catch (Exception e)
            {
                // a fish that cannot be drawn is still caught and paid: the visit goes on without its picture
                LogPrinter.Error($"the caught fish {item.configId} cannot be shown: {e.Message}");
            }
            // Loading takes time, and either the customer or the fish may be gone when it ends.
            if (self.IsDisposed || item.IsDisposed) return;
            if (itemView.templateObjTransform.Alive())
            {
                await self.BoneFollower(itemView.templateObjTransform);
                itemView.templateObjTransform.SetActive(true);
            }
            if (!item.IsRare())
            {
                self.fishingState = FishingState.Bait;
                // Started beside the bait animation so that the fish leaves the hand before the
                // animation ends. With a 2 second animation the fish is hidden at 1.6 s, the loop
                // counts it at 2 s, and the basket is refreshed at 2.4 s with the new count.
                self.FishFlyToBaskets(item).Coroutine();
                await self.PlayAnimByFishingState();
                return;
            }
            CustomerProducerNodes.UpgradeButton(producer).SetActive(false);
            self.fishingState = FishingState.BaitRare;
            await self.PlayAnimByFishingState();
            if (self.IsDisposed) return;
            // From here the rare fish is shown by a picture on a skeleton slot instead of its own
            // view. The item itself is kept, since OnRare reads its id and ContinueFishing
            // disposes it.
            item.GetComponent<ItemView>()?.templateObjTransform.SetActive(false);
            self.PlayAnim(GetRareIdleAnim, false);
            string? skin = ConfigTablesComponent.Instance.tables.TbItem.GetOrDefault(item.configId)?.SkeletonName;
            if (!string.IsNullOrEmpty(skin)) self.SetRareFishItems(skin, 1, 1);
            // The rare-fish button appears only after this pose has played, so the tap cannot come
            // earlier.
            await Clock.WaitAsync(self.GetAnimTime(GetRareIdleAnim) * 1000);
            if (self.IsDisposed) return;
            self.RefreshRareGuide();
            producer.AddRareFish(item.configId);
            self.rareBtnTransform.SetActive(true);
            // Makes FishingProgress return false, which holds the visit until the rare-fish window
            // has closed.
            token.Cancel();
        }

        // the node of the hand that holds a caught fish
        private static Transform? FishBone(CustomerView self)
        {
            Transform? bone = self.templateObjTransform.Alive() ? self.templateObjTransform.Find("Root/Spine/Item/Offset") : null;
            return bone.Alive() ? bone : null;
        }

        /// <summary>Parents the node to the fish bone node at local position 0.</summary>
        public static GameTask BoneFollower(this CustomerView self, Transform node)
        {
            // Without a bone the node stays under the parent it was loaded on.
            Transform? bone = FishBone(self);
            if (bone != null && node.Alive())
            {
                node.SetParent(bone, false);
                node.LocalPosition = System.Numerics.Vector3.Zero;
            }
            return GameTask.CompletedTask;
        }

        public static async GameTask FishFlyToBaskets(this CustomerView self, Item? item)
        {
            // Waits for the first four fifths of the bait animation; the fish leaves the hand
            // then.
            await Clock.WaitAsync(0.8 * self.GetAnimTime(BaitAnim) * 1000);
            if (self.IsDisposed || item == null) return;
            // The id is read before the item is disposed, because the flying picture needs nothing
            // else from it.
            int id = item.configId;
            item.GetComponent<ItemView>()?.templateObjTransform.SetActive(false);
            item.Dispose();
            // The field is cleared only if it still holds this fish, so a later catch would not be
            // lost.
            if (self.item == item) self.item = null;
            self.ShowFlyFish(id).Coroutine();
        }

        /// <summary>A fish picture flies to the producer, then the basket shows the catch.</summary>
        public static async GameTask ShowFlyFish(this CustomerView self, int itemId)
        {
            EntityScene scene = self.DomainScene();
            string? sprite = ConfigTablesComponent.Instance.tables.TbItem.GetOrDefault(itemId)?.SpritePath;
            Transform? target = CustomerProducerNodes.FlyTarget(self.goProducer);
            UIComponent? ui = scene?.GetComponent<UIComponent>();
            // The flight needs the main window open, a live target and customer, and a sprite for
            // the item. If one is missing, only the picture is left out; the wait and the basket
            // refresh below still happen.
            if (scene != null && ui?.GetWindow(typeof(UIMain))?.UITransform is RectTransform main && target.Alive() && self.templateObjTransform.Alive() && sprite != null)
            {
                UIUtil.ObjectPositionMapToUICoordsFromEntity(self, main, self.templateObjTransform.Position, out System.Numerics.Vector3 from);
                UIUtil.ShowParticle(scene, typeof(UIMain), from, target, 1, 1, sprite, 0.8f, 0.8f, 1, 1).Coroutine();
            }
            await Clock.WaitAsync(800);
            if (self.IsDisposed) return;
            self.RefreshFishBagState().Coroutine();
        }

        /// <summary>Shows up to three of the caught fish in the producer's basket; nothing once the customer left its seat.</summary>
        public static GameTask RefreshFishBagState(this CustomerView self)
        {
            Transform? basket = CustomerProducerNodes.Basket(self.goProducer);
            if (!basket.Alive()) return GameTask.CompletedTask;
            if (self.nowItemCount != 0)
                foreach (TweenAnimation t in TweenAnimation.FindOn(basket.SceneObject)) t.Restart();
            // With a count of 2 the first two children are shown; with 5 the limit of 3 applies.
            // Children beyond that are hidden, and a count of 0 hides them all.
            int n = Math.Min(self.nowItemCount, 3);
            for (int i = 0; i < basket.ChildCount; i++) basket.GetChild(i).SetActive(i < n);
            return GameTask.CompletedTask;
        }

        /// <summary>The rare-fish tap: the fish flies to the basket and the rare-fish window opens.</summary>
        public static void OnRare(this CustomerView self)
        {
            if (self.IsDisposed) return;
            if (self.item != null) self.ShowFlyFish(self.item.configId).Coroutine();
            CustomerProducerNodes.UpgradeButton(self.goProducer).SetActive(true);
            GameStatsComponent? stats = Stats(self);
            if (stats != null && !stats.GetBool(GameStatsType.HasClickRareFishCustomer))
            {
                // One tap settles the rare-fish hint: the flag is set before RefreshRareGuide
                // reads it, and OnRare does not clear it again.
                stats.SetBool(GameStatsType.HasClickRareFishCustomer);
                self.RefreshRareGuide();
            }
            // Takes the rare fish's picture off the skeleton slot where Bait put it.
            self.ClearItems();
            self.rareBtnTransform.SetActive(false);
            // the window's close lets this customer fish on; a window busy with another customer comes back for this one
            UIGetRareFishSystem.Request(self.DomainScene(), self);
        }

        /// <summary>After the rare-fish window: the held fish counts and the visit goes on.</summary>
        public static async GameTask ContinueFishing(this CustomerView self)
        {
            self.item?.Dispose();
            self.item = null;
            self.nowItemCount += 1;
            if (self.nowItemCount < self.itemMaxCount)
            {
                // The old token was cancelled by the rare fish and would stop the loop after its
                // first catch, so the rest of the visit gets a new one.
                self.fishingToken = new TaskCancellationToken();
                await self.FishingAndExit(self.fishingToken);
            }
            else
            {
                self.WaitClickToExiting().Coroutine();
            }
        }

        /// <summary>Full share: the basket empties, and the customer waits at the exit spot for a tap.</summary>
        public static async GameTask WaitClickToExiting(this CustomerView self)
        {
            // Zeroed before the refresh so that the basket shows no fish. A refresh still on its
            // way from the last flying fish then also finds 0. The money is not affected, as it is
            // kept in allPrice.
            self.nowItemCount = 0;
            self.RefreshFishBagState().Coroutine();
            self.PlayAnim(TakeFishIdleAnim, false);
            await self.SetToExitPosition();
            if (self.IsDisposed) return;
            // The customer keeps its seat reserved until this button is tapped, as GoPay is what
            // releases the producer.
            self.exitBtnTransform.SetActive(true);
            self.exitTipTransform.SetActive(true);
        }

        public static GameTask SetToExitPosition(this CustomerView self)
        {
            self.PlayAnim(WalkOutAnim, true);
            Transform? spot = CustomerProducerNodes.ExitSpot(self.goProducer);
            // Moves the customer in one step; the walk animation plays, but no route is followed.
            if (spot.Alive() && self.templateObjTransform.Alive()) self.templateObjTransform.Position = spot.Position;
            self.RefreshGuide();
            return GameTask.CompletedTask;
        }

        /// <summary>The exit tap: the seat is freed, spawning goes on, the customer walks out and pays its catch.</summary>
        public static void GoPay(this CustomerView self)
        {
            if (self.IsDisposed || self.goProducer == null) return; // a second tap finds the seat already freed
            self.exitTipTransform.SetActive(false);
            Tables t = ConfigTablesComponent.Instance.tables;
            Unit unit = self.GetUnit() ?? throw new InvalidOperationException("the customer has left the shop");
            // Set before MoveToExit starts. The speed is worked out from the unit's DocData value
            // and not from its current speed, so earlier changes do not multiply in.
            unit.Require<NumericComponent>().Set(NumericType.MoveSpeed,
                unit.DocData.MoveSpeed * self.GetCustomer().GetCustomerSpeedBounds() * t.TbCustomerConfig.CustomerTakeFishSpeedMul);
            self.MoveToExit().Coroutine();
            GameStatsComponent? stats = Stats(self);
            if (stats != null && !stats.GetBool(GameStatsType.HasClickCustomer))
            {
                stats.SetBool(GameStatsType.HasClickCustomer);
                // Must run while the flag is still true, so that the hint on this customer ends
                // before the flag may be cleared below for the next one.
                self.RefreshGuide();
                CustomerComponent? customers = CustomerHelper.FirstWorld(self)?.GetComponent<CustomerComponent>();
                // Repeats the hint for several customers. From a count of 0, the first three taps
                // raise it to 3 and clear the flag each time; the fourth tap finds 3 and leaves
                // the flag set, which ends the hint.
                if (customers != null && customers.guideCustomerCount <= 2)
                {
                    customers.guideCustomerCount += 1;
                    stats.SetBoolFalse(GameStatsType.HasClickCustomer);
                }
            }
            // The seat is released before spawning starts again, because GetShopPoint offers only
            // producers that are not due. MoveToExit finds its route by goProducerId, so it does
            // not need the reference cleared below.
            self.goProducer.RemoveDue();
            self.goProducer = null;
            CustomerHelper.StartFirstWorldGen(self.DomainScene());
            self.Pay(self.allPrice).Coroutine();
            self.exitBtnTransform.SetActive(false);
        }

        public static void RefreshGuide(this CustomerView self)
        {
            GameStatsComponent? stats = Stats(self);
            if (stats == null) return;
            bool done = stats.GetBool(GameStatsType.HasClickCustomer);
            // A null anchor goes to Toggle once the hint is done or when the customer has no live
            // scene object. The result is stored because the next call hands it back to Toggle.
            Transform? anchor = done || !self.templateObjTransform.Alive() ? null : self.templateObjTransform.Find("3DCanvas/新手引导");
            self.guide_CustomerClicked = BeginnerGuideFingerViewSystem.Toggle(self, self.guide_CustomerClicked, done, anchor, EBeginnerGuideFingerType.UI3D);
        }

        public static void RefreshRareGuide(this CustomerView self)
        {
            GameStatsComponent? stats = Stats(self);
            if (stats == null) return;
            bool done = stats.GetBool(GameStatsType.HasClickRareFishCustomer);
            Transform? anchor = done || !self.templateObjTransform.Alive() ? null : self.templateObjTransform.Find("3DCanvas/稀有鱼新手引导");
            self.guide_CustomerClickedRareFish = BeginnerGuideFingerViewSystem.Toggle(self, self.guide_CustomerClickedRareFish, done, anchor, EBeginnerGuideFingerType.UI3D);
        }

        /// <summary>
        /// The loop looks at the token only after Bait returns, so a cast, wait or landing already
        /// under way runs to its end first.
        /// </summary>
        public static void StopFishing(this CustomerView self, TaskCancellationToken token) => token?.Cancel();
    }
}
