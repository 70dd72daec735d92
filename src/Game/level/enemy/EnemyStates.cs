namespace Marbleton.Game;

/// <summary>What the clown is doing. It never enters <see cref="Idle"/>.</summary>
public enum EnemyStates { Patrolling = 0, Chasing = 1, Catch = 2, Idle = 3 }
