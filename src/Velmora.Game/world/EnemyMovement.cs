namespace Velmora.Game.World;

/// <summary>A drifting mover: it draws a point near the origin when it starts, and its "MoveEnemy"
/// routine works out a step towards it every 3 s. The step is not applied (the object moves as the
/// scene or its animation moves it). One routine loops, rather than one started every frame, so the
/// mover costs nothing per frame.</summary>
public class EnemyMovement : Behaviour
{
    public float moveSpeed = 1f;
    public Vector3 enemyPositionRandom;

    public const float Rest = 3f;
    private readonly WaitForSeconds _rest = new(Rest);

    /// <summary>The step the routine last worked out, for a look in the tests.</summary>
    public Vector3 LastStep { get; private set; }

    public override void Start()
    {
        enemyPositionRandom = new Vector3(3f * Random.insideUnitSphere.x, 3f * Random.insideUnitSphere.y, 0f);
        StartCoroutine(MoveEnemy());
    }

    private System.Collections.IEnumerator MoveEnemy()
    {
        while (true)
        {
            LastStep = Vector3.MoveTowards(transform.position, enemyPositionRandom, moveSpeed * Time.deltaTime) - transform.position;
            yield return _rest;
        }
    }
}
