using System.Numerics;
using BarrelDeck.Platform;

namespace BarrelDeck.Game;

/// <summary>How barrels leave the field: a full ground row sinks into the cellar and scores; single barrels,
/// the ground row, a column or the whole grid are removed with bursts, explosions and sounds.</summary>
public sealed partial class BoxGenerator
{
    private const float cellarOpenStep = 0.3f;
    private const float sinkSpeed = 3f;
    private const float burstLifetime = 5f;
    private const float explosionLifetime = 6f;

    private static float cellarY => -rows - 1.5f;

    public bool isCellsGroundFloorFull()
    {
        for (int c = 0; c < columns; c++)
        {
            var cell = cells[0][c];
            if (cell.box == null || !isSettled(cell)) return false;
        }
        return true;
    }

    /// <summary>Scores the full ground row and starts its barrels sinking.</summary>
    public void moveBottomRowUnderground()
    {
        audioPlayer.korvanSpeech(KorvanSpeech.LaughOrMuchTreasure, 0);
        audioPlayer.play(AudioClips.ChestOpen);
        VibroController.vibrate(VibroController.VibrationType.barrelsCollected);
        if (comboMultiplayer >= 2 && comboMultiplayer <= 11) uiActions.animateCombo(comboMultiplayer);
        for (int c = 0; c < columns; c++)
        {
            uiActions.increaseBoxCount(comboMultiplayer);
            var cell = cells[0][c];
            undergroundBoxes.Add(cell.box);
            cell.box = null;
        }
        comboTime = comboDurationTime;
        comboMultiplayer += 1;
        RowsSunk++;
    }

    /// <summary>Ground rows sunk since the field was made.</summary>
    public int RowsSunk { get; private set; }

    private void openCellar()
    {
        if (cellarOpenTime <= 0)
        {
            cellarAnimator.SetBool("open", true);
            cellarOpenTime = cellarOpenStep;
        }
        else cellarOpenTime += cellarOpenStep;
    }

    public void closeCellarIfNeeded()
    {
        cellarOpenTime -= Scene.Clock.DeltaTime;
        if (cellarOpenTime <= 0) cellarAnimator.SetBool("open", false);
    }

    /// <summary>Moves the sinking barrels down; one that has reached the cellar leaves the list and
    /// goes back to the pool a second later, so the list holds only barrels still on their way.</summary>
    public void moveBottomRowUndergroundTransform()
    {
        float step = sinkSpeed * Scene.Clock.DeltaTime;
        int kept = 0;
        for (int i = 0; i < undergroundBoxes.Count; i++)
        {
            var barrel = undergroundBoxes[i];
            if (barrel == null) continue;
            var p = barrel.Transform.Position;
            var q = new Vector3(p.X, cellarY, 0);
            if (p.Y == cellarY)
            {
                setActiveWithDelay(false, barrel, 1.0f);
                continue;
            }
            barrel.Transform.Position = Vector3.Distance(p, q) <= step ? q : p + Vector3.Normalize(q - p) * step;
            undergroundBoxes[kept++] = barrel;
        }
        undergroundBoxes.RemoveRange(kept, undergroundBoxes.Count - kept);
    }

    /// <summary>Removes one barrel: with <paramref name="useSound"/> a burst (and an explosion) where it
    /// was and the clip; its cell is freed and it goes back to the pool.</summary>
    public void destroy(SceneObject box, AudioClips clip, bool useSound, bool explosion)
    {
        if (useSound)
        {
            var position = box.Transform.Position;
            var burst = particlesObjectPool.GetPooledObject();
            if (burst != null)
            {
                burst.Transform.Position = position;
                burst.GetComponentInChildren<ParticleEffect>()?.Play();
            }
            if (explosion && explosionsObjectPool.GetPooledObject() is { } blast)
            {
                blast.Transform.Position = position;
                blast.Transform.Rotation = 0;
                blast.GetComponentInChildren<ParticleEffect>()?.Play();
                setActiveWithDelay(false, blast, explosionLifetime);
            }
            if (burst != null) setActiveWithDelay(false, burst, burstLifetime);
            audioPlayer.play(clip);
        }
        if (getCellFrom(box) is { } cell) cell.box = null;
        box.SetActive(false);
    }

    public void destroyFiveRowIfNeeded(SceneObject box, AudioClips clip)
    {
        for (int c = 0; c < columns; c++)
        {
            if (cells[rows - 1][c].box == box)
            {
                destroy(box, clip, true, false);
                return;
            }
        }
    }

    /// <summary>The dynamite: the ground row goes up without scoring.</summary>
    public void explodeBottomRow()
    {
        destroyBoxesOnTheFloor();
        audioPlayer.play(AudioClips.Dynamite);
    }

    private void destroyBoxesOnTheFloor()
    {
        audioPlayer.korvanSpeech(KorvanSpeech.LaughOrMuchTreasure, 0);
        for (int c = 0; c < columns; c++)
        {
            var cell = cells[0][c];
            if (cell.box == null) continue;
            destroy(cell.box, AudioClips.BarrelRemoveRow, true, true);
            cell.box = null;
        }
    }

    public void destroyAllBoxes(bool useSound)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var cell = cells[r][c];
                if (cell.box == null) continue;
                destroy(cell.box, AudioClips.BarrelRemoveRow, useSound, true);
                cell.box = null;
            }
    }

    public void restartGame(bool sound)
    {
        comboTime = 0;
        comboMultiplayer = 1;
        speedLevel = defaultSpeedLevel;
        destroyAllBoxes(sound);
    }

    /// <summary>A lightning strike: a random column among those with a ground barrel is cleared.</summary>
    public void destroyRandomColumnWithLighting()
    {
        bool anyOnGround = false;
        for (int c = 0; c < columns && !anyOnGround; c++) anyOnGround = cells[0][c].box != null;
        audioPlayer.PlayVaried(AudioClips.Lighting);
        int column;
        do column = Scene.Random.Range(0, columns);
        while (anyOnGround && cells[0][column].box == null);
        var target = getPosition(column, 0);
        lightningEffect.EndPoint = new Vector2(target.X, target.Y);
        fireBolt();
        if (!anyOnGround) return;
        for (int r = 0; r < rows; r++)
        {
            var cell = cells[r][column];
            if (cell.box == null) continue;
            destroy(cell.box, AudioClips.BarrelRemoveRow, true, false);
            cell.box = null;
        }
    }

    private void fireBolt()
    {
        if (lightningEffect.Playing) return;
        lightningEffect.Playing = true;
        lightningEffect.GenerateBolt();
        lightningEffect.Playing = false;
    }

    public void setActiveWithDelay(bool active, SceneObject target, float delay) =>
        Scene.Scheduler.SetActiveAfter(target, active, delay);
}
