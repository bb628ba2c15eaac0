using System.Numerics;
using Spinshield.Engine;

namespace Spinshield.Story;

/// <summary>
/// The double shooter: two balls a volley, one from each muzzle. Its first three volleys are forced
/// to two colours, the left one the successor of the right (1 → 2, 2 → 3, 3 → 1; colour 4 has none).
/// Its volleys draw from 1 … maxSides whatever <see cref="EnemyGunner.shootWhite"/> says.
/// </summary>
public sealed class EnemyDoubleShooter : EnemyGunner
{
    public SceneObject? shootPosLeft;

    public SceneObject? shootPosRight;

    /// <summary>Volleys fired so far.</summary>
    public int shots;

    public void ShootBalls(bool forceDifferent)
    {
        var c = Random.Range(1, (storyEnemy?.maxSides ?? 1) + 1);
        var k = forceDifferent ? 1 : Random.Range(0, 2);
        var left = k == 1 && c is >= 1 and <= 3 ? (c % 3) + 1 : c;
        ShootBall(shootPosLeft?.Position ?? SceneObject.Position, left);
        ShootBall(shootPosRight?.Position ?? SceneObject.Position, c);
    }

    public void ShootBall(Vector3 position, int ballColor) => Fire(position, ballColor);

    protected override void BeforeStart() => shots = 0;

    protected override void Shoot()
    {
        ShootBalls(shots < 3);
        shots += 1;
    }
}
