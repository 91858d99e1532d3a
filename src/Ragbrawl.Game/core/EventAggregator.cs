using Ragbrawl.Engine;

namespace Core.Events;

/// <summary>
/// The typed event bus. A post calls every handler of that record type at once, in subscription order.
/// Handlers are matched by (receiver, method), so a freshly made callback naming the same method removes
/// an earlier subscription.
/// </summary>
public static class EventAggregator
{
    public static void Subscribe<TEvent>(EventHandler<TEvent> handler) => EventHolder<TEvent>.Current.Event += handler;

    public static void Unsubscribe<TEvent>(EventHandler<TEvent> handler) => EventHolder<TEvent>.Current.Event -= handler;

    public static void Post<TEvent>(object sender, TEvent eventData) => EventHolder<TEvent>.Current.Post(sender, eventData);

    /// <summary>
    /// The handlers of one record type in the current engine context. The context keeps one holder per type in a
    /// slot array indexed by a per-type id, so reaching it is an index, not a look-up.
    /// </summary>
    public sealed class EventHolder<T>
    {
        /// <summary>
        /// An immutable multicast list: add and remove build a new list and swap it in by compare-and-swap;
        /// remove takes the last equal entry.
        /// </summary>
        public event EventHandler<T>? Event;

        public static EventHolder<T> Current => EngineContext.Current.Get<EventHolder<T>>();

        /// <summary>
        /// Calls the handlers of the list as it was when the post began: changes made by a handler count from the
        /// next post on. A handler that throws stops the post and the error reaches the poster.
        /// </summary>
        public void Post(object sender, T eventData)
        {
            var handlers = Event;
            handlers?.Invoke(sender, eventData);
        }
    }
}
