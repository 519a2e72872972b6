/*
 * Follows one seam from unwired to wired: reading it first throws with its name, and after Set it
 * returns the given object.
 */
using Qel;

namespace Vorn.Framework.Tests.Core;

// Beside the tests that reset every seam, never at the same time.
[Collection(FrameworkStateCollection.Name)]
public class SeamTests
{
    interface IAnswer { int Answer(); }
    sealed class Fixed(int n) : IAnswer { public int Answer() => n; }

    [Fact]
    public void An_unwired_seam_fails_with_its_name_and_is_listed_until_set()
    {
        // Seams are listed by name in static state, so the random part keeps this one distinct
        // from others.
        var seam = new Seam<IAnswer>("test answerer " + Guid.NewGuid().ToString("N"));
        var e = Assert.Throws<InvalidOperationException>(() => seam.Value.Answer());
        Assert.Contains(seam.Name, e.Message);
        Assert.Contains(seam.Name, Seams.Unset());
        Assert.Contains(seam.Name, Assert.Throws<InvalidOperationException>(Seams.CheckAllSet).Message);

        seam.Set(new Fixed(42));
        Assert.Equal(42, seam.Value.Answer());
        Assert.DoesNotContain(seam.Name, Seams.Unset());
        // A refused null leaves the earlier value wired, as the next line confirms.
        Assert.Throws<ArgumentNullException>(() => seam.Set(null));
        Assert.Equal(42, seam.Value.Answer());
    }
}
