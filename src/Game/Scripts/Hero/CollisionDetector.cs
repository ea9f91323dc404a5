using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>Decides what a contact between the hero and another body means: barrels beside the hero
/// are pushed a column away, a barrel from above is smashed and hurts, the top-row barrel under the
/// hero's feet is smashed, and a hard barbell hit hurts. Everything else is ignored.</summary>
public sealed class CollisionDetector : Component, IFrameStep, IContactListener
{
    public const string BarrelName = "Box(Clone)";
    public const string BarbellName = "Barbell(Clone)";

    /// <summary>Vertical speed (units per second) a barbell must exceed to hurt.</summary>
    private const float barbellHurtSpeed = 10f;
    /// <summary>How far off level (between centres) a barrel may be and still be pushed, and how far
    /// to the side a barrel from above may be and still hit.</summary>
    private const float levelTolerance = 0.5f;
    /// <summary>Horizontal relative speed that counts as pressing against a barrel.</summary>
    private const float pressSpeed = 0.3f;
    private const float pushCooldown = 0.5f;

    [SceneRef] public BoxGenerator boxGenerator = null!;
    [SceneRef] public Animator animator = null!;
    public float timeLeft;

    public void OnFrame() => timeLeft -= Scene.Clock.DeltaTime;

    public void OnContactBegin(in Contact2D contact) => handleCollision(contact);

    public void OnContactStay(in Contact2D contact) => handleCollision(contact);

    public void OnContactEnd(in Contact2D contact)
    {
        if (contact.Other.Name != BarrelName) return;
        var h = Transform.Position;
        var o = contact.Other.Transform.Position;
        if (Math.Abs(h.X - o.X) > Math.Abs(h.Y - o.Y)) animator.SetBool("Push", false);
    }

    public void handleCollision(Contact2D contact)
    {
        var other = contact.Other;
        if (other.Name == BarbellName)
        {
            if (!(Math.Abs(contact.RelativeVelocity.Y) > barbellHurtSpeed)) return;
            VibroController.vibrate(VibroController.VibrationType.barrelCrash);
            damage();
            return;
        }
        if (other.Name != BarrelName) return;

        var h = Transform.Position;
        var o = other.Transform.Position;
        float dx = h.X - o.X;
        float dy = h.Y - o.Y;

        if (Math.Abs(dx) > Math.Abs(dy))
        {
            if (!(dy > -levelTolerance && dy < levelTolerance))
            {
                animator.SetBool("Push", false);
                return;
            }
            float relative = contact.RelativeVelocity.X;
            bool pressing = dx > 0 ? relative > pressSpeed : relative < -pressSpeed;
            animator.SetBool("Push", pressing);
            if (pressing && timeLeft < 0 && boxGenerator.tryMoveBox(other, dx > 0)) timeLeft = pushCooldown;
            return;
        }

        if (dy > 0)
        {
            boxGenerator.destroyFiveRowIfNeeded(other, AudioClips.BarrelRemoveRow);
            return;
        }
        if (!(dx > -levelTolerance && dx < levelTolerance)) return;
        boxGenerator.destroy(other, AudioClips.BarrelRemoveRow, true, false);
        VibroController.vibrate(VibroController.VibrationType.barrelCrash);
        if (boxGenerator.uiActions.healthInt >= 1) damage();
    }

    private void damage()
    {
        var ui = boxGenerator.uiActions;
        var audio = boxGenerator.audioPlayer;
        ui.decreaseHealth();
        if (ui.healthInt > 0) audio.korvanSpeech(KorvanSpeech.HurtOrArr, 0);
        else
        {
            audio.korvanSpeech(KorvanSpeech.Dead, 0);
            audio.korvanSpeech(KorvanSpeech.GameOver, 1);
        }
    }
}
