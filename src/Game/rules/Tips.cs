namespace VornData;

/// <summary>
/// The tip queue: a tip asked for while the tip dialog is open waits until the dialog hides; a missing or
/// hidden tip shows nothing and the queue moves on to the next request.
/// </summary>
public partial class MetaTipManager
{
    /// <summary>The first tip whose key is exactly this one, or null.</summary>
    public MetaTip Get(string key)
    {
        if (key == null)
            return null;
        foreach (var tip in _data)
        {
            if (tip.key == key)
                return tip;
        }
        return null;
    }

    /// <summary>Shows the visible tip with this key, or queues the request while the tip dialog is open.</summary>
    public void ShowTip(string key)
    {
        if (Rules.Presenter.TipModalVisible)
        {
            _queue.Add(new Qel.DeferredMethod(() => ShowTip(key), 0f));
            return;
        }
        var tip = Get(key);
        if (tip != null && tip.Visible)
            Rules.Presenter.ShowTipModal(tip);
    }

    /// <summary>Drops every waiting request (the game they were asked for is ending).</summary>
    public void ClearQueue() => _queue.Clear();

    /// <summary>
    /// Runs the waiting requests, first in first out, until one puts a tip on screen (the tip dialog calls
    /// this each time it hides). A request whose tip is missing or hidden shows nothing, so the next one
    /// runs at once instead of waiting for a dialog that will not come. False when nothing was queued.
    /// </summary>
    public bool ProcessQueue()
    {
        if (_queue.Count == 0)
            return false;
        while (_queue.Count > 0)
        {
            var first = _queue[0];
            first.Fire();
            // Removed by reference: a request made while the dialog stayed open went to the back.
            _queue.Remove(first);
            if (Rules.Presenter.TipModalVisible)
                break;
        }
        return true;
    }
}
