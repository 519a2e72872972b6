using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

namespace Qel;

public static partial class Utils
{
    /// <summary>
    /// Makes an instance of the object template at <paramref name="path"/> under <paramref name="parent"/>
    /// (the top of the scene when null), with a fresh local transform (position zero, no mirroring, scale
    /// one, whatever the template's root says) and named after the part of the path behind its last "/".
    /// Null when there is no such template.
    /// </summary>
    public static Node InstantiateObject(string path, Node parent)
    {
        if (string.IsNullOrWhiteSpace(path))
            return null;
        if (parent != null && parent.IsDestroyed)
            return null;
        var go = Resources.Instantiate(path, parent);
        if (go == null)
            return null;
        Extensions.ResetLocalTransform(go);
        int slash = path.LastIndexOf('/');
        go.Name = slash < 0 ? path : path.Substring(slash + 1);
        return go;
    }

    /// <summary>As <see cref="InstantiateObject(string, Node)"/>, under the UI camera.</summary>
    public static Node InstantiateObject(string path) => InstantiateObject(path, Vorn.Platform.Ui.UiCamera.Current?.Node);

    // The most single drops of the font size before shrinking gives up.
    const int kMaxShrinkSteps = 100;

    /// <summary>
    /// Shrinks a shrink-to-fit label one font-size unit at a time, from the size it was designed with
    /// (see <see cref="Extensions.RecordOriginalFontSize"/>), until its text takes no more than
    /// <paramref name="maxLines"/> lines. Nothing happens for a label without a recorded size or with
    /// another overflow mode. When 100 drops are not enough, or the next drop would take the size to 0
    /// or below, a warning is logged and the designed size is put back.
    /// </summary>
    public static void ShrinkLabelToFit(Label label, int maxLines)
    {
        if (label == null || label.Overflow != TextOverflow.ShrinkToFit)
            return;
        ShrinkToFit(new LabelText(label), label.GetOriginalFontSize(), maxLines);
    }

    /// <summary>What the shrinking works on: a text's size and how many lines it prints at that size.</summary>
    internal interface IShrinkableText
    {
        float Size { get; set; }
        int PrintedLines { get; }
        string Name { get; }
        string Text { get; }
        void MarkChanged();
    }

    sealed class LabelText(Label label) : IShrinkableText
    {
        public float Size { get => label.FontSize; set => label.FontSize = value; }
        public int PrintedLines => (int)label.RelativeSize.Y;
        public string Name => label.Node?.Name;
        public string Text => label.Text;
        public void MarkChanged() => label.MarkChanged();
    }

    internal static void ShrinkToFit(IShrinkableText text, float original, int maxLines)
    {
        if (original <= 0f)
            return;
        if (text.Size != original)
        {
            text.Size = original;
            text.MarkChanged();
        }

        for (int step = 0; step < kMaxShrinkSteps; step++)
        {
            if (text.PrintedLines <= maxLines)
                return;
            // A size of 0 or less would make the text vanish (and could then pass for fitting); give up
            // as when the drops run out.
            if (text.Size - 1f <= 0f)
                break;
            text.Size -= 1f;
            text.MarkChanged();
        }

        Log.Warning(string.Format("Failed to scale label {0} with text {1} to {2} maxLines.", text.Name, text.Text, maxLines));
        text.Size = original;
        text.MarkChanged();
    }
}
