using System.Numerics;
using Engine;

namespace CoreScript.Character;

/// <summary>
/// Turns the outer person of a pair that talks to the boy: when the boy stands left of the pair
/// the left person flips, when he stands right of it the right person flips. It runs when it is
/// switched on and again when it is switched off, so the second run turns that person back
/// (as long as the boy has not walked past either of them in between).
/// </summary>
public sealed class ChangeCharacterDirectionOnTalk : Component
{
    /// <summary>The person meant to stand on the left.</summary>
    public GameObject firstCharacter;
    /// <summary>The person meant to stand on the right.</summary>
    public GameObject secondCharacter;
    /// <summary>Its x is the flip factor (1 flips the facing and keeps the size).</summary>
    public Vector3 direction = new(1f, 1f, 1f);

    protected override void OnEnable() => Flip();

    protected override void OnDisable() => Flip();

    private void Flip()
    {
        var boy = Player.Instance;
        if (boy == null || firstCharacter == null || secondCharacter == null) return;
        float bx = boy.transform.position.X;
        float fx = firstCharacter.transform.position.X, sx = secondCharacter.transform.position.X;
        if (fx < sx && bx < fx) FlipOne(firstCharacter.transform);
        if (fx < sx && bx > sx) FlipOne(secondCharacter.transform);
    }

    private void FlipOne(Transform t)
    {
        var s = t.localScale;
        t.localScale = new Vector3(-s.X * direction.X, s.Y, 1f);
    }
}
