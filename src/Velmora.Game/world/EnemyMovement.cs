namespace Velmora.Game.World;

/// <summary>A drifting mover: it draws a point near the origin when it starts and every frame starts
/// a routine that works out a step towards it, then waits 3 s. The step is not applied (the object
/// moves as the scene or its animation moves it); only the routines' bookkeeping runs.</summary>
public class EnemyMovement : Behaviour
{
    public float moveSpeed = 1f;
    public Vector3 enemyPositionRandom;

    /// <summary>The step the last routine worked out, for a look in the tests.</summary>
    public Vector3 LastStep { get; private set; }

    public override void Start()
    {
        enemyPositionRandom = new Vector3(3f * Random.insideUnitSphere.x, 3f * Random.insideUnitSphere.y, 0f);
    }

    public override void Update() => StartCoroutine(MoveEnemy());

    private System.Collections.IEnumerator MoveEnemy()
    {
        LastStep = Vector3.MoveTowards(transform.position, enemyPositionRandom, moveSpeed * Time.deltaTime) - transform.position;
        yield return new WaitForSeconds(3f);
    }
}
