/*
 * Queues in-game notifications and puts them on screen one after another. Show only records and
 * enqueues; Update, which has to be called repeatedly, moves the oldest waiting entry to the card
 * once the card is idle. ToastView owns the countdown: Present starts it, OnTick runs it down and
 * hides the card, and Idle tells Update that the next entry may come. The view is made when first
 * needed, and made again if it is no longer alive.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Content;

/// <summary>
/// Shows notifications inside the game, one at a time at the top of the screen, when the desktop has no
/// notification service (or the run is scripted).
/// </summary>
public sealed class NotificationToasts : INotificationPresenter
{
    public const float ShowSeconds = 4f;

    readonly Queue<(string Title, string Text)> _queue = new();
    ToastView? _view;

    /// <summary>Every toast shown so far, oldest first (summaries and tests).</summary>
    public List<(string Title, string Text, byte Urgency)> Shown { get; } = [];

    /// <summary>
    /// Leaves out the toast on screen, because Update dequeues an entry as it presents it.
    /// </summary>
    public int Waiting => _queue.Count;

    /// <summary>
    /// Nothing appears until a later Update. The urgency goes into Shown only; the queue carries
    /// just the words.
    /// </summary>
    public void Show(NotificationChannel channel, string title, string text)
    {
        ArgumentNullException.ThrowIfNull(channel);
        Shown.Add((title, text, NotificationImportance.ToUrgency(channel.Importance)));
        _queue.Enqueue((title, text));
    }

    public void Update()
    {
        // Lets a toast run its full time: with two queued, the second waits until OnTick has
        // brought _left down to zero.
        if (_view is { IsAlive: true } && !_view.Idle) return;
        if (_queue.Count == 0) return;
        if (_view is not { IsAlive: true }) _view = ToastView.Create();
        var (title, text) = _queue.Dequeue();
        _view.Present(title, text);
    }

    /// <summary>The toast card, kept across scene loads above every other canvas.</summary>
    public sealed class ToastView : Behaviour
    {
        UiText? _title;
        UiText? _text;
        SceneObject? _card;
        float _left;

        /// <summary>
        /// True on a new view, as _left starts at zero, so Update can create and present in one
        /// call.
        /// </summary>
        public bool Idle => _left <= 0f;

        public string? TitleText => _title?.Text;

        public static ToastView Create()
        {
            var canvas = UiFactory.CreateCanvas("NotificationToast", 100);
            World.Current.KeepAcrossSceneLoads(canvas.Object);
            var card = Ui.Rounded(Ui.Panel(canvas.Transform, "Card", Ui.Cream), 36f);
            card.Shadow = true;
            card.OutlineColor = Ui.Soil;
            card.OutlineWidth = 4f;
            card.RaycastTarget = false;
            Ui.Place(card, new Vector2(0.5f, 0f), new Vector2(0, 134), new Vector2(900, 200));
            var bell = UiFactory.CreateImage(card.Transform, "Bell", Ui.Wheat, UiShape.Circle);
            bell.RaycastTarget = false;
            Ui.Place(bell, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(110, 110));
            var star = UiFactory.CreateImage(bell.Transform, "Star", Ui.Cream, UiShape.Icon, UiIcon.Star);
            star.RaycastTarget = false;
            Ui.Place(star, Ui.Centre, Vector2.Zero, new Vector2(72, 72));
            var title = Ui.Text(card.Transform, "Title", "", 46, Ui.Soil);
            title.Bold = true;
            title.AutoShrink = true;
            title.Alignment = TextAnchor.MiddleLeft;
            Ui.Place(title, new Vector2(0f, 0f), new Vector2(520, 62), new Vector2(680, 70));
            var text = Ui.Text(card.Transform, "Text", "", 36, Ui.Soil);
            text.AutoShrink = true;
            text.Alignment = TextAnchor.MiddleLeft;
            Ui.Place(text, new Vector2(0f, 0f), new Vector2(520, 134), new Vector2(680, 80));
            var view = canvas.Object.AddComponent<ToastView>();
            view._title = title;
            view._text = text;
            view._card = card.Object;
            // The view sits on the canvas object, outside the card, so hiding the card does not
            // switch off the component that counts.
            card.Object.SetActive(false);
            return view;
        }

        /// <summary>
        /// Replaces the words and restarts the countdown at once, which would cut a showing toast
        /// short; Update therefore checks Idle first.
        /// </summary>
        public void Present(string title, string text)
        {
            _title!.Text = title;
            _text!.Text = text;
            _card!.SetActive(true);
            _left = ShowSeconds;
        }

        protected override void OnTick()
        {
            if (_left <= 0f) return;
            // Real seconds: a paused game still lets the toast go.
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0f) _card!.SetActive(false);
        }
    }
}
