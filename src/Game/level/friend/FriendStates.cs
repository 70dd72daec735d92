namespace Marbleton.Game;

/// <summary>What a companion is doing; <see cref="FriendScript"/> uses only Chasing and Idle.</summary>
public enum FriendStates { Patrolling = 0, Chasing = 1, Catch = 2, Idle = 3 }
