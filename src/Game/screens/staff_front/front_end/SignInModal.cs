using Qel;

/// <summary>A sign-in dialog kind with nothing of its own beyond the dialog base; nothing in the game shows it.</summary>
public class SignInModal : ModalBase
{
    public SignInModal() : base() { }
}
